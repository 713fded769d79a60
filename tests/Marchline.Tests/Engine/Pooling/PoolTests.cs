/*
 * Exercises the world's object pool through its public calls: taking, returning now or after a
 * delay, reserving, and what happens when a parent or a scene goes away. The test class holds one
 * world and one bullet template whose build callback counts its runs, so a test can tell a reused
 * instance from a newly built one. A typical test takes instances with Spawn, returns them with
 * Despawn, steps the world with Run where delayed returns or destruction must take effect, then
 * compares the pool's out and created counts with the build count. The nested components record
 * pool callbacks or keep an instance busy during a frame.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Pooling;

public class PoolTests
{
    private const float Frame = FrameTime.FRAME;
    private readonly World _world = new();
    private readonly Template _bullet;
    /// <summary>
    /// Goes up once per run of the bullet template's callback. xUnit makes a new test class
    /// instance for each test case, so it starts at zero every time.
    /// </summary>
    private int _built;

    /// <summary>
    /// The node is built inactive and has a scale other than one, which lets the placement test see
    /// that taking an instance under a parent keeps the template's own scale.
    /// </summary>
    public PoolTests()
    {
        _bullet = new Template("Prefabs/Bullet/1", w =>
        {
            _built++;
            var n = w.CreateNode("Bullet", active: false);
            n.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            n.AddComponent<Counter>();
            return n;
        });
    }

    /// <summary>
    /// Steps whole frames of fixed length, so delays become frame counts: the delayed return test
    /// relies on 60 frames making up one second.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    /// <summary>
    /// Counts pool callbacks on the node it sits on. The totals are never reset when an instance is
    /// reused, so expected values cover its whole life, not its latest use.
    /// </summary>
    private sealed class Counter : Component, IPoolable
    {
        public int Spawned { get; private set; }

        public int Despawned { get; private set; }

        public void OnSpawned() => Spawned++;

        public void OnDespawned() => Despawned++;
    }

    /// <summary>
    /// Changes the node's rotation on every update, so a shot that is out has a moving transform in
    /// each frame that is stepped.
    /// </summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
    }

    /// <summary>
    /// Builds a template for a spinning sphere trigger in the given group. It leaves the bullet
    /// build count alone, so tests that use it check CreatedCount instead.
    /// </summary>
    private static Template Shot(string path, int group) => new(path, w =>
    {
        var n = w.CreateNode("Shot", active: false);
        var volume = n.AddComponent<TriggerVolume>();
        volume.Shape = TriggerShape.Sphere;
        volume.Radius = 0.2f;
        volume.Group = group;
        n.AddComponent<Spinner>();
        return n;
    });

    [Fact]
    public void EveryReservedInstanceTakenAtOnce_AtTheTopAndInContact_AllocatesNothing()
    {
        var wall = _world.CreateNode("Wall");
        var volume = wall.AddComponent<TriggerVolume>();
        volume.Size = new Vector3(10f, 10f, 10f);
        // Takes all the shots before any frame runs, so they are out together. The last of 300
        // sits at z = 2.99, within the wall's 10-unit volume. Each is due back after 0.25 s, about
        // 15 frames, so the 30 frames stepped here also cover the returns and leave the pool full
        // again.
        void Volley(Template shot, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var node = _world.Pool.Spawn(shot, new Vector3(0f, 0f, i * 0.01f), Quaternion.Identity);
                _world.Pool.Despawn(node, 0.25f);
            }
            Run(30);
        }
        // the same paths once, on a few instances of another kind of the same group
        var warm = Shot("Prefabs/Warm", 7);
        _world.Pool.Reserve(warm, 4);
        Volley(warm, 4);

        // each window takes a kind of its own for the first time: a take that allocates does so in every window,
        // the runtime's one-off work on this thread in a busy test run in one at most
        var shots = new Template[3];
        for (int k = 0; k < shots.Length; k++)
        {
            shots[k] = Shot($"Prefabs/Shot{k}", 7);
            _world.Pool.Reserve(shots[k], 300);
        }
        _world.ReserveFrameRoom();
        // A volley has up to 300 delayed returns pending at once; 400 leaves room above that, so
        // the timer list need not grow inside a measured window.
        _world.Timers.Reserve(400);
        Run(1);
        int next = 0;
        // The index moves on with each call, so each window gets a template whose instances have
        // not been taken yet. The array has exactly as many entries as windows; calling the
        // delegate more often would run off its end.
        SteadyAllocation.AssertNone(SteadyAllocation.Measure(shots.Length, () => Volley(shots[next++], 300)));

        foreach (var shot in shots)
        {
            // Nothing out and still 300 created shows that the volley was served wholly from the
            // reserve and that all the delayed returns came through.
            Assert.Equal(0, _world.Pool.OutCount(shot));
            Assert.Equal(300, _world.Pool.CreatedCount(shot));
        }
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(5, 3, 5)]
    public void AReservedPool_BuildsNothingWhenTaken_AndAReserveCountsWhatIsOut(int reserved, int taken, int builtInAll)
    {
        // One instance is taken before the reserve so that the reserve has something out to count.
        // With 5 reserved and 3 taken: this builds 1, the reserve adds 4 to reach 5, and the two
        // later takes build nothing. With 0 reserved and 2 taken, the reserve adds nothing and the
        // second take builds the second instance.
        var out1 = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Reserve(_bullet, reserved);
        int builtAtSetUp = _built;
        for (int i = 1; i < taken; i++)
        {
            _world.Pool.Spawn(_bullet, null);
        }
        Assert.Equal(builtInAll, _built);
        Assert.Equal(Math.Max(1, reserved), builtAtSetUp);
        Assert.True(_world.Pool.IsSpawned(out1));
        Assert.Equal(taken, _world.Pool.OutCount(_bullet));
    }

    [Fact]
    public void InstancesUnderARoot_GoBackBeforeItIsDestroyed_AndServeTheNextOne()
    {
        var road = _world.CreateNode("Road");
        var slot = _world.CreateNode("Slot", road);
        var plain = _world.CreateNode("Plain", slot);
        var a = _world.Pool.Spawn(_bullet, slot);
        var b = _world.Pool.Spawn(_bullet, plain);
        // one inside another (a spark on an enemy): it goes back to the pool, not away with its holder
        var inner = _world.Pool.Spawn(_bullet, a);

        // Must come before the destroy: instances still under the road at that point would be
        // destroyed with it, as the test on destroyed parents shows.
        _world.Pool.DespawnUnder(road);
        _world.Destroy(road);
        // The destroyed state is checked only after a frame has been stepped.
        Run(1);

        // the instances are back (one from deeper down), and the node that was not pooled went with the road
        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.Equal(0, a.ChildCount);
        Assert.False(_world.Pool.IsSpawned(inner));
        Assert.Equal(0, _world.Pool.OutCount(_bullet));
        Assert.Equal(3, _world.Pool.CreatedCount(_bullet));
        // Three takes with the build count still at 3 prove that all three instances, the nested
        // one included, went back as separate free entries.
        _world.Pool.Spawn(_bullet, null);
        _world.Pool.Spawn(_bullet, null);
        _world.Pool.Spawn(_bullet, null);
        Assert.Equal(3, _built);
    }

    [Fact]
    public void AReturnedInstance_IsTakenAgainAndThePoolGrowsOnlyWhenEmpty()
    {
        var first = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        var again = _world.Pool.Spawn(_bullet, null);
        Assert.Same(first, again);
        Assert.Equal(1, _built);

        var more = new[] { again, _world.Pool.Spawn(_bullet, null), _world.Pool.Spawn(_bullet, null) };
        Assert.Equal(3, _built);
        Assert.Equal(3, _world.Pool.OutCount(_bullet));
        foreach (var n in more)
        {
            _world.Pool.Despawn(n);
        }
        // Three are free, so these takes use them all, whatever order the pool hands them out in.
        // That is why the first instance is sure to be among them, and why the next take has to
        // build a fourth.
        for (int i = 0; i < 3; i++)
        {
            _world.Pool.Spawn(_bullet, null);
        }
        Assert.Equal(3, _built);
        _world.Pool.Spawn(_bullet, null);
        Assert.Equal(4, _built);
        Assert.Equal(4, _world.Pool.CreatedCount(_bullet));

        var c = first.GetComponent<Counter>()!;
        // The first instance was taken at the start, again after its return, and once more in the
        // loop, which makes 3. It was returned twice and is still out.
        Assert.Equal(3, c.Spawned);
        Assert.Equal(2, c.Despawned);
    }

    // the instance's own listener and a second one (made by the change, or there from the start and moved out),
    // as heard after one take and return before the change and one after it
    [Theory]
    [InlineData("a listener added to it", 2, 1, 1)]
    [InlineData("a listener on a new child", 2, 1, 1)]
    [InlineData("its listener destroyed", 1, -1, -1)]
    [InlineData("a child with a listener moved out", 3, 1, 2)]
    [InlineData("moved between parents", 2, -1, -1)]
    public void TakesAndReturns_ReachTheListenersTheInstanceHasThen(string change, int ownHeard, int secondSpawned, int secondDespawned)
    {
        var node = _world.Pool.Spawn(_bullet, null);
        var own = node.GetComponent<Counter>()!;
        Counter? second = null;
        if (change == "a child with a listener moved out")
        {
            // heard on this return and on a whole take and return
            second = _world.CreateNode("Ears", node).AddComponent<Counter>();
            _world.Pool.Despawn(node);
            _world.Pool.Spawn(_bullet, null);
        }
        _world.Pool.Despawn(node);
        switch (change)
        {
            case "a listener added to it": second = node.AddComponent<Counter>(); break;
            case "a listener on a new child": second = _world.CreateNode("Child", node).AddComponent<Counter>(); break;
            case "its listener destroyed":
                own.DestroyComponent();
                // Carries out the pending destruction without stepping a frame, so the listener is
                // gone before the next take.
                _world.FlushDestroyed();
                break;
            case "a child with a listener moved out": second!.Node.SetParent(null); break;
            case "moved between parents": node.SetParent(_world.CreateNode("Elsewhere")); break;
        }
        Assert.Same(node, _world.Pool.Spawn(_bullet, null));
        _world.Pool.Despawn(node);

        Assert.Equal((ownHeard, ownHeard), (own.Spawned, own.Despawned));
        // The pair of -1 values marks the cases that have no second listener.
        Assert.Equal((secondSpawned, secondDespawned), second is null ? (-1, -1) : (second.Spawned, second.Despawned));
    }

    [Fact]
    public void Spawn_PlacesTheInstanceUnderItsParentOrAtAWorldPlace()
    {
        var road = _world.CreateNode("road");
        // The parent is both moved and turned, so a world position wrongly stored as a local one
        // would land elsewhere and fail the distance check below.
        road.LocalPosition = new Vector3(0f, 0f, 100f);
        road.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        var child = _world.Pool.Spawn(_bullet, road);
        Assert.Same(road, child.Parent);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        var placed = _world.Pool.Spawn(_bullet, new Vector3(1f, 2f, 3f), Quaternion.Identity, road);
        Assert.Same(road, placed.Parent);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), placed.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, placed.Rotation) > 0.9999f);
    }

    [Fact]
    public void ReturningTwiceOrReturningWhatWasNeverTaken_Throws()
    {
        var n = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(n);
        var twice = Assert.Throws<InvalidOperationException>(() => _world.Pool.Despawn(n));
        Assert.Contains("twice", twice.Message, StringComparison.Ordinal);
        // The delayed form refuses at the call itself, not later when the delay runs out.
        Assert.Throws<InvalidOperationException>(() => _world.Pool.Despawn(n, 1f));

        var stranger = _world.CreateNode("stranger");
        var never = Assert.Throws<InvalidOperationException>(() => _world.Pool.Despawn(stranger));
        Assert.Contains("stranger", never.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADelayedReturn_HappensAfterItsGameTime()
    {
        var n = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(n, 1f);
        // The delay is 60 frames long: after 59 the instance is still out and active, and the next
        // one returns it.
        Run(59);
        Assert.True(_world.Pool.IsSpawned(n));
        Assert.True(n.ActiveSelf);
        Run(1);
        Assert.False(_world.Pool.IsSpawned(n));
        Assert.False(n.ActiveSelf);
        Assert.Equal(0, _world.Pool.OutCount(_bullet));
    }

    [Fact]
    public void AnEarlyReturn_CancelsTheDelayedOneSoItNeverHitsTheNextUse()
    {
        var n = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(n, 1f);
        Run(10);
        _world.Pool.Despawn(n);

        var reused = _world.Pool.Spawn(_bullet, null);
        Assert.Same(n, reused);
        // Runs well past frame 60, when the cancelled return would have come due. The single
        // return counted below is the early one.
        Run(120);
        Assert.True(_world.Pool.IsSpawned(reused));
        Assert.True(reused.ActiveInHierarchy);
        Assert.Equal(1, reused.GetComponent<Counter>()!.Despawned);
    }

    [Fact]
    public void PooledInstancesDestroyedWithTheirParent_LeaveTheBooks()
    {
        var road = _world.CreateNode("road");
        var a = _world.Pool.Spawn(_bullet, road);
        var b = _world.Pool.Spawn(_bullet, road);
        var kept = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(b, 0.5f);
        Assert.Equal(3, _world.Pool.CreatedCount(_bullet));

        road.Destroy();
        Run(1);
        Assert.True(a.IsDestroyed);
        // Destroyed instances leave both counts: of 3 created, the two under the road are gone and
        // only the kept one remains, still out.
        Assert.Equal(1, _world.Pool.CreatedCount(_bullet));
        Assert.Equal(1, _world.Pool.OutCount(_bullet));
        Assert.False(_world.Pool.IsSpawned(a));

        // the delayed return of a destroyed instance is dropped, and new takes build fresh ones
        Run(60);
        var fresh = _world.Pool.Spawn(_bullet, null);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(4, _built);
        Assert.True(_world.Pool.IsSpawned(kept));
    }

    [Fact]
    public void ASceneLoad_DestroysTheInstancesOutAndKeepsTheFreeOnes()
    {
        _world.RegisterScene("Gameplay", _ => { });
        var onRoad = _world.Pool.Spawn(_bullet, _world.CreateNode("road"));
        var atRoot = _world.Pool.Spawn(_bullet, null);
        var free = _world.Pool.Spawn(_bullet, null);
        _world.Pool.Despawn(free);

        _world.LoadScene("Gameplay");

        // Checked with no frame stepped after the load, so the old instances must already be
        // destroyed when LoadScene returns.
        Assert.True(onRoad.IsDestroyed);
        Assert.True(atRoot.IsDestroyed);
        Assert.False(free.IsDestroyed);
        Assert.Equal(0, _world.Pool.OutCount(_bullet));
        Assert.Equal(1, _world.Pool.CreatedCount(_bullet));
        Assert.Same(free, _world.Pool.Spawn(_bullet, null));
        Assert.Equal(3, _built);
    }
}
