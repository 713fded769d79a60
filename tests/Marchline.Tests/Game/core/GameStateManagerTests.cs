/*
 * Checks GameStateManager, which keeps the run's flags and four lists of handlers: for set-up,
 * start, end and delayed end. Tests subscribe handlers that write to a list or to the fixture's
 * Journal, raise the events in the order of a run, and compare what was written. The delayed end
 * needs Run to move time on before its handlers and the result screen follow.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Core;

public sealed class GameStateManagerTests : GameFixture
{
    /// <summary>
    /// Names the handler list a case works on. A new value is picked up by Multicast by itself, but
    /// it needs a branch in both switches of the test, or nothing is subscribed or raised for it.
    /// </summary>
    public enum ListKind
    {
        Init,
        Start,
        End,
        EndDelay,
    }

    /// <summary>A subscriber: its operations are told apart by object and by method, as handlers are.</summary>
    private sealed class Subscriber(string name, List<string> calls)
    {
        public void Hit() => calls.Add(name);

        public void Other() => calls.Add(name + ".other");

        /// <summary>
        /// End handlers are told whether the run was won. The value is ignored here so that the
        /// four lists can share one set of expected results.
        /// </summary>
        public void HitEnd(bool isWin) => calls.Add(name);

        public void OtherEnd(bool isWin) => calls.Add(name + ".other");
    }

    /// <summary>
    /// Scripts are steps parted by spaces: a subscriber, optionally ".other" for its second method,
    /// then + to add or - to remove. Removing takes away the last match: "a+ b+ a+ a-" leaves "a
    /// b", where dropping the first would leave "b a". Removing something that is not in the list
    /// does nothing, as in "b- a+".
    /// </summary>
    private static readonly (string Script, string Expected)[] MulticastCases =
    [
        ("a+ b+", "a b"),
        ("a+ a+", "a a"),
        ("a+ b+ a+ a-", "a b"),
        ("a+ b+ a+ b-", "a a"),
        ("a+ a.other+ a-", "a.other"),
        ("a+ b+ b- b-", "a"),
        ("b- a+", "a"),
        ("a+ a-", ""),
    ];

    /// <summary>
    /// Pairs each script with each list: 8 scripts and 4 lists make 32 cases.
    /// </summary>
    public static TheoryData<ListKind, string, string> Multicast()
    {
        var data = new TheoryData<ListKind, string, string>();
        foreach (ListKind kind in Enum.GetValues<ListKind>())
        {
            foreach (var (script, expected) in MulticastCases)
            {
                data.Add(kind, script, expected);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Multicast))]
    public void Each_list_adds_and_removes_like_a_multicast_list(ListKind kind, string script, string expected)
    {
        var calls = new List<string>();
        var subscribers = new Dictionary<string, Subscriber> { ["a"] = new("a", calls), ["b"] = new("b", calls) };
        foreach (string step in script.Split(' '))
        {
            bool isAdd = step.EndsWith('+');
            // Drops the sign and splits the rest: "a.other+" gives "a" and "other", while "a+"
            // gives only "a" and so means Hit.
            string[] parts = step[..^1].Split('.');
            var s = subscribers[parts[0]];
            bool other = parts.Length > 1;
            // A fresh delegate each time: a component names the same object and operation again to remove it.
            switch (kind)
            {
                case ListKind.Init:
                    GameStateManager.AddOnInitGame(other ? s.Other : s.Hit, isAdd);
                    break;
                case ListKind.Start:
                    GameStateManager.AddOnGameStartEvent(other ? s.Other : s.Hit, isAdd);
                    break;
                case ListKind.End:
                    GameStateManager.AddOnGameEndEvent(other ? s.OtherEnd : s.HitEnd, isAdd);
                    break;
                case ListKind.EndDelay:
                    GameStateManager.AddOnGameEndDelayEvent(other ? s.Other : s.Hit, isAdd);
                    break;
            }
        }

        switch (kind)
        {
            case ListKind.Init:
                GameStateManager.OnInitGame();
                break;
            case ListKind.Start:
                GameStateManager.OnStartGame();
                break;
            case ListKind.End:
                GameStateManager.OnGameEnd(true);
                break;
            case ListKind.EndDelay:
                GameStateManager.OnGameEnd(true);
                // Raising the end must not call the delayed handlers at once; they are due only
                // when END_GAME_DELAY has passed.
                Assert.Empty(calls);
                Run(GameStateManager.END_GAME_DELAY);
                break;
        }

        Assert.Equal(expected, string.Join(' ', calls));
    }

    /// <summary>
    /// Handlers may subscribe and unsubscribe while a notification is running; such changes count
    /// from the next one.
    /// </summary>
    [Fact]
    public void A_notification_calls_the_handlers_it_began_with()
    {
        var calls = new List<string>();
        // The delegates are kept in variables because removal has to name the same one again; a
        // second lambda with the same body would not match.
        Action b = () => calls.Add("b");
        Action c = () => calls.Add("c");
        Action a = () =>
        {
            calls.Add("a");
            GameStateManager.AddOnInitGame(c, true);
            GameStateManager.AddOnInitGame(b, false);
        };
        GameStateManager.AddOnInitGame(a, true);
        GameStateManager.AddOnInitGame(b, true);

        GameStateManager.OnInitGame();
        // By the time b is due, a has already removed it and added c, yet b still runs and c does
        // not.
        Assert.Equal("a b", string.Join(' ', calls));

        calls.Clear();
        // The list is now a, c. With a left in, it would run again and add c a second time.
        GameStateManager.AddOnInitGame(a, false);
        GameStateManager.OnInitGame();
        Assert.Equal("c", string.Join(' ', calls));
    }

    [Fact]
    public void What_subscribes_during_set_up_hears_the_start_and_end_of_that_run()
    {
        // The road, and with it the boss, is built inside the init notification.
        var calls = new List<string>();
        // Set-up must not clear the start and end lists after calling its handlers, or these
        // subscriptions would be lost before the run begins.
        GameStateManager.AddOnInitGame(() =>
        {
            GameStateManager.AddOnGameStartEvent(() => calls.Add("boss start"), true);
            GameStateManager.AddOnGameEndEvent(isWin => calls.Add($"boss end {isWin}"), true);
        }, true);

        GameStateManager.OnInitGame();
        GameStateManager.OnStartGame();
        GameStateManager.OnGameEnd(true);

        Assert.Equal(["boss start", "boss end True"], calls);
    }

    [Fact]
    public void The_flags_follow_the_run()
    {
        // Gives the flags in a fixed order: started, hitting pillars, fighting the boss.
        static string Flags() =>
            $"{GameStateManager.ISGAMESTART()} {GameStateManager.ISINFINISHPHASEHITPILLAR()} {GameStateManager.ISINFINISHPHASEBOSS()}";

        Assert.Equal("False False False", Flags());
        GameStateManager.OnInitGame();
        Assert.Equal("False False False", Flags());
        GameStateManager.OnStartGame();
        Assert.Equal("True False False", Flags());
        GameStateManager.OnInFinishPhaseHitPillar(true);
        Assert.Equal("True True False", Flags());
        GameStateManager.OnGameEnd(true);
        // The end clears only the start flag; the pillar flag stays until the next set-up.
        Assert.Equal("False True False", Flags());

        // set-up clears the finish flags and leaves the start flag as it was
        GameStateManager.OnInitGame();
        Assert.Equal("False False False", Flags());
        GameStateManager.OnStartGame();
        GameStateManager.OnInFinishPhaseBoss(true);
        GameStateManager.OnInFinishPhaseHitPillar(true);
        GameStateManager.OnInitGame();
        // This time no end came before the set-up, so the start flag is still true while both
        // finish flags are cleared.
        Assert.Equal("True False False", Flags());
        GameStateManager.OnInFinishPhaseBoss(false);
        Assert.False(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
    }

    [Theory]
    [InlineData(7, "play_level_7")]
    [InlineData(12, "play_level_12")]
    public void Starting_plays_the_level_music_and_logs_the_level_before_the_subscribers_run(int level, string expectedEvent)
    {
        var sounds = World.CreateNode("Sounds", active: false).AddComponent<Sounds>();
        sounds.Music_Gameplay = new AudioClip("Music_Gameplay");
        sounds.Node.SetActive(true);
        DataGameSave.data.playerStatsBaseSave.currentLevel = level;
        string? seen = null;
        // The state is captured inside the handler, so it shows what was already done when
        // subscribers are called: the flag set, the music started and the level logged.
        GameStateManager.AddOnGameStartEvent(() => seen = $"{GameStateManager.IS_GAME_START} {string.Join(",", Journal)} {string.Join(",", Events)}", true);

        GameStateManager.OnStartGame();

        Assert.Equal($"True music Music_Gameplay 1 loop {expectedEvent}", seen);
    }

    [Fact]
    public void The_delayed_end_runs_in_real_time_even_when_the_game_is_paused()
    {
        var sounds = World.CreateNode("Sounds").AddComponent<Sounds>();
        sounds.Music_Gameplay = new AudioClip("Music_Gameplay");
        GameStateManager.AddOnGameEndEvent(isWin => Journal.Add($"end {isWin}"), true);
        GameStateManager.AddOnGameEndDelayEvent(() => Journal.Add("delayed"), true);
        // Records the music playing when the result screen opens, so that "none" shows it was
        // stopped beforehand.
        GameStateManager.ResultScreenOpener = isWin => Journal.Add($"result {isWin} music {SoundPlayer.CurrentMusic?.Name ?? "none"}");
        GameStateManager.OnStartGame();
        // Removes what the start wrote, so that only the end is compared.
        Journal.Clear();
        World.Time.TimeScale = 0f;

        GameStateManager.OnGameEnd(true);
        // With the time scale at 0 no game time passes, so the delay can only run out in real
        // time. It is still pending at 1.45 s and done at 1.5 s.
        Run(1.45f);
        Assert.Equal(["end True"], Journal);

        Run(0.05f);
        // The order matters: delayed handlers first, then the music stops, then the result screen
        // opens.
        Assert.Equal(["end True", "delayed", "stop music", "result True music none"], Journal);
    }

    [Fact]
    public void Every_end_opens_the_result_screen_once()
    {
        var results = new List<bool>();
        int ends = 0;
        GameStateManager.AddOnGameEndEvent(_ => ends++, true);
        GameStateManager.ResultScreenOpener = results.Add;

        GameStateManager.OnGameEnd(true);
        Run(0.5f);
        // Comes while the first delay is still running. It neither cancels nor replaces it: each
        // end keeps its own outcome, and the screens open in the order of the ends.
        GameStateManager.OnGameEnd(false);
        Run(3f);

        Assert.Equal(2, ends);
        Assert.Equal([true, false], results);
    }

    [Fact]
    public void Raising_an_event_with_no_subscribers_and_no_result_screen_is_harmless()
    {
        GameStateManager.OnInitGame();
        GameStateManager.OnStartGame();
        GameStateManager.OnGameEnd(false);
        // Runs past the delay, so that the delayed end is also reached with no handlers and no
        // opener set.
        Run(2f);

        Assert.Equal(["play_level_1"], Events);
    }
}
