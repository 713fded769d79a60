/*
 * Checks the order in which a World calls the hooks of components, and how activity, parents,
 * destruction and resting change it. Probes write their calls as "label:Hook" into one list shared
 * by the test, and Take empties it, so an assertion sees only what came since the last Take. The
 * tests change the tree between steps, or from inside an update, and compare the list with the
 * sequence expected. Switching a node on or off calls its hooks at once, while Start, the updates
 * and destruction wait for a Step.
 */
using Marchline.Engine;

namespace Marchline.Tests.Engine.Core;

public class LifecycleTests
{
    private const float Frame = FrameTime.FRAME;
    private readonly World _world = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Log, label and switch are set before the probe is added, because adding it to an active node
    /// calls Awake and OnEnable at once.
    /// </summary>
    private Probe AddProbe(Node node, string label, bool enabled = true)
    {
        var p = new Probe { Log = _log, Label = label, Enabled = enabled };
        node.AddComponent(p);
        return p;
    }

    /// <summary>
    /// Hands back a copy, because the probes keep writing to _log itself and it is emptied here.
    /// </summary>
    private List<string> Take()
    {
        var copy = _log.ToList();
        _log.Clear();
        return copy;
    }

    [Fact]
    public void AComponentsLife_RunsItsHooksInOrder()
    {
        var node = _world.CreateNode("n");
        AddProbe(node, "a");
        Assert.Equal(["a:Awake", "a:OnEnable"], Take());

        // Start comes in the first step, just before the first update, and not when the component
        // is added.
        _world.Step(Frame);
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Take());
        _world.Step(Frame);
        Assert.Equal(["a:Update", "a:LateUpdate"], Take());

        // OnDisable and OnEnable come from the two SetActive calls; the step between them adds
        // nothing, and being shown again brings no second Awake or Start.
        node.SetActive(false);
        _world.Step(Frame);
        node.SetActive(true);
        Assert.Equal(["a:OnDisable", "a:OnEnable"], Take());

        // destruction waits for the end of the frame; the frame itself still runs in full
        node.Destroy();
        Assert.Empty(Take());
        _world.Step(Frame);
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Take());
        Assert.True(node.IsDestroyed);
        Assert.DoesNotContain(node, _world.Roots);

        _world.Step(Frame);
        Assert.Empty(Take());
    }

    [Fact]
    public void BuildingInactive_WakesEveryComponentWithItsSetUpWhenActivated()
    {
        var root = _world.CreateNode("root", active: false);
        var child = _world.CreateNode("child", root);
        AddProbe(root, "r");
        AddProbe(child, "c");
        AddProbe(child, "off", enabled: false);
        _world.Step(Frame);
        // Neither adding a component nor stepping the world wakes anything under an inactive root.
        Assert.Empty(Take());
        Assert.False(child.ActiveInHierarchy);

        root.SetActive(true);
        // each component wakes and is enabled before the next one wakes; a switched-off one only wakes
        Assert.Equal(["r:Awake", "r:OnEnable", "c:Awake", "c:OnEnable", "off:Awake"], Take());

        // Only the enabled probes start; the switched-off one has been awake since the activation
        // but gets no Start.
        _world.Step(Frame);
        Assert.Equal(["r:Start", "c:Start"], Take().Where(l => l.EndsWith(":Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void HidingAParent_DisablesTheChildrenAndShowingItAgainDoesNotWakeThemTwice()
    {
        var root = _world.CreateNode("root");
        var child = _world.CreateNode("child", root);
        AddProbe(child, "c");
        _world.Step(Frame);
        Take();

        root.SetActive(false);
        // Hiding the parent leaves the child's own switch on and changes only its activity in the
        // hierarchy, which is how it comes back when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _world.Step(Frame);
        root.SetActive(true);
        _world.Step(Frame);
        Assert.Equal(["c:OnDisable", "c:OnEnable", "c:Update", "c:LateUpdate"], Take());
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below. One that matches none makes no
    /// change, which is what "nothing" relies on. The array gives the children expected to be
    /// enabled, in order.
    /// </summary>
    public static TheoryData<string, string[]> ChangesAmongHiddenChildren => new()
    {
        { "nothing", ["a", "c", "d"] },
        { "the hidden one switched on", ["a", "b", "c", "d"] },
        { "the hidden one moved to the front", ["a", "c", "d"] },
        { "the hidden one moved to the front and switched on", ["b", "a", "c", "d"] },
        { "the first one moved to the end", ["c", "d", "a"] },
        { "the first one taken away and put back", ["c", "d", "a"] },
        { "the first one destroyed", ["c", "d"] },
        { "the last one switched off, a new one added", ["a", "c", "e"] },
        { "a hidden new one added, then switched on", ["a", "c", "d", "e"] },
    };

    [Theory]
    [MemberData(nameof(ChangesAmongHiddenChildren))]
    public void ShowingAParent_EnablesExactlyItsSwitchedOnChildrenInTheirOrder(string change, string[] enabled)
    {
        // a, b (switched off), c, d under a parent hidden while their order and switches change
        var parent = _world.CreateNode("parent");
        var elsewhere = _world.CreateNode("elsewhere");
        var kids = new Dictionary<string, Node>();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            kids[name] = _world.CreateNode(name, parent);
            AddProbe(kids[name], name);
        }
        // Switched off while the parent still shows, so b has already been awake and enabled once
        // before the parent is hidden.
        kids["b"].SetActive(false);
        parent.SetActive(false);
        switch (change)
        {
            case "the hidden one switched on":
                // The parent is hidden, so this only sets the node's own switch; its hook waits
                // until the parent is shown.
                kids["b"].SetActive(true);
                break;
            case "the hidden one moved to the front":
                kids["b"].SetAsFirstSibling();
                break;
            case "the hidden one moved to the front and switched on":
                kids["b"].SetAsFirstSibling();
                kids["b"].SetActive(true);
                break;
            case "the first one moved to the end":
                kids["a"].SetAsLastSibling();
                break;
            case "the first one taken away and put back":
                // Coming back puts a node behind its siblings, so a ends up after d and the order
                // becomes c, d, a.
                kids["a"].SetParent(elsewhere);
                kids["a"].SetParent(parent);
                break;
            case "the first one destroyed":
                kids["a"].Destroy();
                // Destruction waits for the end of a frame, so without this step a would still be
                // among the children when the parent is shown.
                _world.Step(Frame);
                break;
            case "the last one switched off, a new one added":
                kids["d"].SetActive(false);
                kids["e"] = _world.CreateNode("e", parent);
                AddProbe(kids["e"], "e");
                break;
            case "a hidden new one added, then switched on":
                kids["e"] = _world.CreateNode("e", parent, active: false);
                AddProbe(kids["e"], "e");
                kids["e"].SetActive(true);
                break;
        }
        // Drops the calls logged while building, among them the OnEnable of each child from before
        // the parent was hidden.
        Take();

        parent.SetActive(true);
        // Only OnEnable is compared, since a child added while the parent was hidden also logs its
        // Awake here.
        Assert.Equal(enabled.Select(n => n + ":OnEnable"), Take().Where(l => l.EndsWith(":OnEnable", StringComparison.Ordinal)));
        foreach (var (name, kid) in kids)
        {
            // Also checks a destroyed child, which must count as inactive whatever its own switch
            // says.
            Assert.True(kid.ActiveInHierarchy == (kid.ActiveSelf && !kid.IsDestroyed), name);
        }
    }

    public static TheoryData<string> WaysToGoLiveDuringUpdate => ["add to an active node", "activate a built node", "switch on a component", "switch on again before it started"];

    [Theory]
    [MemberData(nameof(WaysToGoLiveDuringUpdate))]
    public void AComponentThatGoesLiveDuringUpdate_StartsNextFrame(string way)
    {
        // the host comes first in the update order, so a component it brings to life sits after it
        var host = _world.CreateNode("host");
        var target = _world.CreateNode("target", active: way != "activate a built node");
        // Filled in only after the host's callback has been made. The callback reads it when the
        // host updates, by which time it is set.
        Probe? late = null;
        AddProbe(host, "host").OnUpdate = () =>
        {
            switch (way)
            {
                case "add to an active node":
                    AddProbe(target, "late");
                    break;
                case "activate a built node":
                    target.SetActive(true);
                    break;
                default:
                    late!.Enabled = true;
                    break;
            }
        };
        late = way switch
        {
            "activate a built node" => AddProbe(target, "late"),
            "switch on a component" => AddProbe(target, "late", enabled: false),
            "switch on again before it started" => AddProbe(target, "late"),
            _ => null,
        };
        // Enabled once and switched off before any step, so it has never started. Being switched
        // on again in the middle of a frame must not let it start in that frame.
        if (way == "switch on again before it started")
        {
            late!.Enabled = false;
        }
        _world.Step(Frame);
        Assert.DoesNotContain("late:Start", _log);
        Assert.DoesNotContain("late:Update", _log);
        // The wait covers the whole frame: LateUpdate runs after the host's update, yet it must
        // not reach a component that has not started.
        Assert.DoesNotContain("late:LateUpdate", _log);
        Take();

        _world.Step(Frame);
        Assert.Equal(["late:Start", "late:Update", "late:LateUpdate"], Take().Where(l => l.StartsWith("late:", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyingAParent_TakesItsWholeSubtreeAtTheEndOfTheFrame()
    {
        var root = _world.CreateNode("root");
        var child = _world.CreateNode("child", root);
        var grandchild = _world.CreateNode("grandchild", child);
        // Never active, so its probe never wakes and must hear neither OnDisable nor OnDestroy.
        var hidden = _world.CreateNode("hidden", root, active: false);
        AddProbe(root, "r");
        AddProbe(child, "c");
        var g = AddProbe(grandchild, "g");
        AddProbe(hidden, "h");
        bool timerFired = false;
        // Due at 0.5 s and owned by a probe that is destroyed after two short frames, so the 1 s
        // step at the end goes past the due time with the owner gone.
        _world.Timers.After(0.5, () => timerFired = true, owner: g);
        _world.Step(Frame);
        Take();

        root.Destroy();
        _world.Step(Frame);
        // Leaves out Update and LateUpdate, which the subtree still gets in its last frame.
        var log = Take().Where(l => !l.EndsWith("Update", StringComparison.Ordinal)).ToList();
        // every component that woke is switched off before it is destroyed; one that never woke hears nothing
        foreach (var label in new[] { "r", "c", "g" })
        {
            int off = log.IndexOf(label + ":OnDisable");
            int gone = log.IndexOf(label + ":OnDestroy");
            // IndexOf gives -1 for a missing entry, so this asks for both hooks as well as their
            // order.
            Assert.True(off >= 0 && gone > off, string.Join(", ", log));
        }
        Assert.DoesNotContain(log, l => l.StartsWith("h:", StringComparison.Ordinal));
        Assert.All(new[] { root, child, grandchild, hidden }, n => Assert.True(n.IsDestroyed));
        Assert.Null(_world.FindRoot("root"));

        _world.Step(1f);
        Assert.Empty(Take());
        Assert.False(timerFired);
    }

    /// <summary>
    /// The OnDestroy of a asks for b while the world is already destroying, and there is only one
    /// step, so requests made during that work must be carried out before the frame ends.
    /// </summary>
    [Fact]
    public void ADestructionAskedForWhileDestroying_HappensInTheSameFrame()
    {
        var a = _world.CreateNode("a");
        var b = _world.CreateNode("b");
        AddProbe(b, "b");
        a.AddComponent(new DestroysOnDestroy { Other = b });
        a.Destroy();
        _world.Step(Frame);
        Assert.True(b.IsDestroyed);
        Assert.Contains("b:OnDestroy", _log);
    }

    [Fact]
    public void DestroyingAComponent_LeavesItsNodeAndSiblings()
    {
        var node = _world.CreateNode("n");
        var a = AddProbe(node, "a");
        AddProbe(node, "b");
        _world.Step(Frame);
        Take();

        a.DestroyComponent();
        _world.Step(Frame);
        // Every Update comes before the first LateUpdate, and the component being destroyed takes
        // part in both before it is switched off.
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "a:OnDisable", "a:OnDestroy"], Take());
        Assert.Null(node.GetComponent<DestroysOnDestroy>());
        Assert.Single(node.Components);
        _world.Step(Frame);
        Assert.Equal(["b:Update", "b:LateUpdate"], Take());
    }

    public static TheoryData<string> WaysToWakeAResting => ["by one before it, in the frame", "by one after it, in the frame", "between frames",
        "rested before its first frame", "switched off and on while resting", "while the lists closed up",
        "after the lists closed up the gaps before it"];

    [Theory]
    [MemberData(nameof(WaysToWakeAResting))]
    public void ARestingComponent_SkipsItsUpdatesAndWakesInItsPlace(string way)
    {
        // listed ahead of the three and gone after the first frame: closing up moves the three to the front
        var leading = way == "after the lists closed up the gaps before it"
            ? Enumerable.Range(0, 40).Select(i => AddProbe(_world.CreateNode("o" + i), "o")).ToList()
            : [];
        var before = AddProbe(_world.CreateNode("a"), "a");
        // Added between a and c, which fixes its place in the update order that the tests below
        // look for.
        var sleeper = new Sleeper { Log = _log };
        var sleeperNode = _world.CreateNode("s");
        sleeperNode.AddComponent(sleeper);
        var after = AddProbe(_world.CreateNode("c"), "c");
        if (way == "rested before its first frame")
        {
            // Resting before the first frame holds back the updates but not Start, so s:Start
            // still appears between the two probes.
            sleeper.Rest(true);
            _world.Step(Frame);
            Assert.Equal(["a:Start", "a:Update", "s:Start", "c:Start", "c:Update", "a:LateUpdate", "c:LateUpdate"], Take().Where(l => !l.Contains("Awake") && !l.Contains("OnEnable")));
        }
        else
        {
            _world.Step(Frame);
            if (leading.Count > 0)
            {
                // Only marks the nodes; they go at the end of the step that follows.
                leading.ForEach(o => o.Node.Destroy());
                _world.Step(Frame);
            }
            Take();
            sleeper.Rest(true);
        }
        _world.Step(Frame);
        // At rest the sleeper gets neither Update nor LateUpdate, and its neighbours keep their
        // order.
        Assert.Equal(["a:Update", "c:Update", "a:LateUpdate", "c:LateUpdate"], Take());

        // Once woken, the sleeper must be back between a and c and not at the end of the lists.
        string[] woken = ["a:Update", "s:Update", "c:Update", "a:LateUpdate", "s:LateUpdate", "c:LateUpdate"];
        switch (way)
        {
            case "by one before it, in the frame":
                // The update of a comes before the sleeper's place, so waking it there is early
                // enough for its own Update in the same frame.
                before.OnUpdate = () => sleeper.Rest(false);
                _world.Step(Frame);
                Assert.Equal(woken, Take());
                return;
            case "by one after it, in the frame":
                // By the time c updates, the sleeper's place in the updates has passed, so this
                // frame gives it only LateUpdate. The full sequence is checked in the step after
                // the switch.
                after.OnUpdate = () => sleeper.Rest(false);
                _world.Step(Frame);
                Assert.Equal(["a:Update", "c:Update", "a:LateUpdate", "s:LateUpdate", "c:LateUpdate"], Take());
                break;
            case "switched off and on while resting":
                // it stays at rest; back, it is listed behind the others as a new one would be
                sleeper.Enabled = false;
                _world.Step(Frame);
                sleeper.Enabled = true;
                _world.Step(Frame);
                Take();
                sleeper.Rest(false);
                _world.Step(Frame);
                Assert.Equal(["a:Update", "c:Update", "s:Update", "a:LateUpdate", "c:LateUpdate", "s:LateUpdate"], Take());
                // Returns here because the sleeper now stands behind c, which the common check at
                // the end would not accept.
                return;
            case "while the lists closed up":
                // enough others leave for the lists to drop their empty entries
                var others = Enumerable.Range(0, 40).Select(i => AddProbe(_world.CreateNode("o" + i), "o")).ToList();
                // Lets the forty probes run a frame before they are destroyed.
                _world.Step(Frame);
                others.ForEach(o => o.Node.Destroy());
                _world.Step(Frame);
                // The forty went at the end of the step before, so this frame runs without them
                // while the sleeper is still at rest.
                _world.Step(Frame);
                Take();
                sleeper.Rest(false);
                break;
            default:
                sleeper.Rest(false);
                break;
        }
        _world.Step(Frame);
        Assert.Equal(woken, Take());
    }

    private sealed class Sleeper : Component
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Lets a test set Resting from outside; the component stays enabled while it rests.
        /// </summary>
        public void Rest(bool rest) => Resting = rest;

        protected override void Start() => Log.Add("s:Start");

        protected override void Update() => Log.Add("s:Update");

        protected override void LateUpdate() => Log.Add("s:LateUpdate");
    }

    private sealed class DestroysOnDestroy : Component
    {
        public Node? Other { get; set; }

        /// <summary>
        /// Asks for the other node's destruction from inside a destruction already under way, and
        /// does nothing when no other node was set.
        /// </summary>
        protected override void OnDestroy() => Other?.Destroy();
    }
}
