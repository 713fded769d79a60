using System.Text.RegularExpressions;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Core;

/// <summary>
/// The game's class-wide state lives in one context per game: games entered side by side never see each
/// other's flags, slots, world or log, and no class-wide mutable field is left outside the context.
/// </summary>
public sealed partial class GameContextTests
{
    [Fact]
    public async Task Games_entered_side_by_side_keep_their_own_state()
    {
        using var bothEntered = new Barrier(2);

        async Task<string> Play(int n)
        {
            await Task.Yield();
            using var scope = GameContext.Enter(new GameContext());
            var lines = new List<string>();
            Log.Sink = (_, line) => lines.Add(line);
            var world = new World(seed: n);
            var manager = world.CreateNode("Managers").AddComponent<SlotProbe>();
            GameStatics.IsAnimating = n == 1;
            GameStateManager.AddOnInitGame(() => lines.Add("init " + n), true);
            bothEntered.SignalAndWait(TimeSpan.FromSeconds(30));

            // each game sees its own values after the other has written its own
            Log.Debug("game " + n);
            Assert.Same(world, World.Current);
            Assert.Same(manager, SlotProbe.Instance);
            Assert.Equal(n == 1, GameStatics.IsAnimating);
            GameStateManager.OnInitGame();
            return string.Join("|", lines);
        }

        var one = Task.Run(() => Play(1));
        var two = Task.Run(() => Play(2));
        Assert.Equal(["game 1|init 1", "game 2|init 2"], await Task.WhenAll(one, two));
    }

    [Fact]
    public void A_test_without_a_fixture_still_runs_in_a_game_of_its_own()
    {
        Assert.NotSame(GameContext.Shared, GameContext.Current);
        Assert.NotSame(EngineContext.Shared, EngineContext.Current);
    }

    [Fact]
    public void Leaving_a_context_brings_back_the_one_before_and_work_started_inside_inherits_it()
    {
        var outer = new GameContext();
        using (GameContext.Enter(outer))
        {
            GameStatics.IsShowRedDot = false;
            var inner = new GameContext();
            using (GameContext.Enter(inner))
            {
                Assert.Same(inner, GameContext.Current);
                Assert.Same(inner.Engine, EngineContext.Current);
                Assert.True(GameStatics.IsShowRedDot);
                GameContext? seenByThread = null;
                var thread = new Thread(() => seenByThread = GameContext.Current);
                thread.Start();
                thread.Join();
                Assert.Same(inner, seenByThread);
            }
            Assert.Same(outer, GameContext.Current);
            Assert.Same(outer.Engine, EngineContext.Current);
            Assert.False(GameStatics.IsShowRedDot);
        }
    }

    /// <summary>
    /// Class-wide mutable state of the game and the engine lives in the context: no static field that is not
    /// read-only or constant, no static property with a setter of its own, no read-only static collection that
    /// code could fill. The few process-wide entries listed hold no game state.
    /// </summary>
    [Fact]
    public void No_class_wide_mutable_field_is_left_outside_the_context()
    {
        // process-wide bookkeeping that no game owns
        string[] allowed =
        [
            "TriggerVolume.cs: s_nextId", // identity numbers, atomic and only ever rising: their order is creation order in every world
            "TypeSlots.cs: s_count", // numbers the classes that have a slot
            "AnimatorController.cs: s_edits", // only ever rising: an edit of any set makes animators sum the frames they held back
            "Component.cs: _byType", // the frame hooks a component class overrides, found once by reflection
            "GameContext.cs: s_anyEntered", // set once when any flow first enters a context: the game's own fast path
            "EngineContext.cs: s_anyEntered",
        ];
        var offenders = new List<string>();
        foreach (string root in SourceRoots())
        {
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                char sep = Path.DirectorySeparatorChar;
                if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
                {
                    continue;
                }
                string name = Path.GetFileName(file);
                string code = Comment().Replace(File.ReadAllText(file), "");
                foreach (Regex pattern in new[] { MutableField(), SettableProperty(), FillableCollection() })
                {
                    foreach (Match m in pattern.Matches(code))
                    {
                        string entry = $"{name}: {m.Groups["name"].Value}";
                        if (!allowed.Contains(entry))
                        {
                            offenders.Add(entry);
                        }
                    }
                }
            }
        }
        Assert.True(offenders.Count == 0, "class-wide mutable state outside the context:\n" + string.Join("\n", offenders));
    }

    private static IEnumerable<string> SourceRoots()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Marchline.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        yield return Path.Combine(dir.FullName, "src", "Marchline.Game");
        yield return Path.Combine(dir.FullName, "src", "Marchline.Engine");
        yield return Path.Combine(dir.FullName, "src", "Marchline.Harness");
    }

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex Comment();

    // "static int x;", "static Foo? _slot = null;" (not const, readonly, methods, expression-bodied members)
    [GeneratedRegex(@"\bstatic\s+(?!readonly\b|class\b|partial\b|extern\b|void\b|async\b|implicit\b|explicit\b|operator\b|using\b)(?:volatile\s+)?(?:[\w<>\[\],.?]+(?:\s*[<\[][^;=(){}]*[>\]])?|\([^;=(){}]*\)(?:\[\])*)\??\s+(?<name>\w+)\s*(?:=(?![=>])|;)")]
    private static partial Regex MutableField();

    // "static Foo Bar { get; set; }", "{ get; private set; }", "{ set; }"
    [GeneratedRegex(@"\bstatic\s+[\w<>\[\],.?\s]+?\s(?<name>\w+)\s*\{\s*(?:get;\s*)?(?:(?:private|internal|protected)\s+)?(?:set|init);")]
    private static partial Regex SettableProperty();

    // "static readonly List<...> x", "static Dictionary<...> X { get; } = new()", a shared builder
    [GeneratedRegex(@"\bstatic\s+(?:readonly\s+)?(?:System\.Collections\.(?:Generic\.|Concurrent\.)?)?(?:List|Dictionary|HashSet|Queue|Stack|SortedList|SortedDictionary|SortedSet|LinkedList|Concurrent\w+|StringBuilder)\b(?:<[^;=]*?>)?\s+(?<name>\w+)\s*(?:=(?!>)|;|\{\s*get\s*;)")]
    private static partial Regex FillableCollection();

    private sealed class SlotProbe : Singleton<SlotProbe>
    {
    }
}
