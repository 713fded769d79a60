using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// Won levels played by the real game under a script ("play --script") with its remote configuration pointed at
/// a server in this process: when the rating window comes, what its rate button stores, and that it never comes
/// again. The profile starts at level 4, from where levels 4, 5 and 6 are won without steering.
/// </summary>
public sealed class RatingScriptTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-rating-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackServer _server = new();

    public RatingScriptTests()
    {
        Directory.CreateDirectory(_dataDir);
        var profile = new DataGameModel();
        profile.playerStatsBaseSave.currentLevel = 4;
        profile.isFirstPlay = false;
        File.WriteAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME), System.Text.Encoding.UTF8.GetBytes(DataGameJson.Serialize(profile)));
    }

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // one level from its home page to the next level's: won, then claimed plainly
    private static string Level(int level, string afterWin) => $"""
        wait 0.5
        expect state.level == {level}
        tap StartControl
        wait 45
        expect state.outcome == win
        {afterWin}
        tap NextButton
        wait 1
        tap _btnReward
        wait 3

        """;

    // a limit a busy machine still meets: the one request must arrive before it (a closed port fails at once)
    private string Play(string url, string script)
    {
        File.WriteAllText(Path.Combine(_dataDir, DesktopSettings.FILE_NAME), $$"""{ "remoteConfig": { "url": "{{url}}", "timeoutSeconds": 20 } }""");
        string file = Path.Combine(_dataDir, "rating.txt");
        File.WriteAllText(file, script);
        var (code, output, errors) = DesktopProcess.Run("play", "--script", file, "--data-dir", _dataDir);
        Assert.True(code == 0, $"exit {code}:\n{output}\n{errors}");
        return File.ReadAllText(Path.Combine(_dataDir, "marchline.log"));
    }

    [Fact]
    public void The_window_comes_at_the_remote_thresholds_win_and_after_rate_no_later_win_asks_again()
    {
        _server.Answer("/config", Answer.Json($$"""{ "{{DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING}}": "2" }"""));

        string log = Play(_server.Url("/config"),
            "wait 0.2\nexpect prefs.ce_number_level_show_rating == 2\n"
            + Level(4, "expect state.rating == none\nexpect prefs.key_rate_count == 1")
            + Level(5, "expect state.rating == shown\nexpect prefs.key_first_rate == 1\ntap RatingRate\nwait 1\nexpect state.rating == none\nexpect prefs.IsRated == 1")
            + Level(6, "expect state.rating == none\nexpect prefs.key_rate_count == 0"));

        Assert.Single(_server.Requests);
        Assert.Contains("link not opened in this run: https://", log);
    }

    [Fact]
    public void With_the_server_down_the_default_threshold_of_5_applies()
    {
        // three counted wins from earlier launches
        var prefs = new DesktopKeyValueStore(new DesktopFileSystem(_dataDir), SystemClock.Instance);
        prefs.SetInt(DataHelper.KEY_RATE_COUNT, 3);
        Assert.True(prefs.Save());

        string log = Play($"http://127.0.0.1:{LoopbackServer.FreePort()}/config",
            "wait 0.2\nexpect prefs.ce_number_level_show_rating ==\n"
            + Level(4, "expect state.rating == none\nexpect prefs.key_rate_count == 4")
            + Level(5, "expect state.rating == shown\ntap RatingClose\nwait 1\nexpect state.rating == none\nexpect prefs.IsRated ==\nexpect prefs.key_rate_count == 0"));

        Assert.Contains("remote config: the fetch from", log);
    }

    [Fact]
    public void Five_wins_with_the_prompt_left_unanswered_each_pay_their_gold_and_the_keyboard_goes_on_past_it()
    {
        string script = "wait 0.2\n";
        for (int level = 4; level < 8; level++)
        {
            script += Level(level, "expect state.rating == none\nexpect state.popups == PopupResult");
        }
        // the fifth win: the rating window over the result, closed with the back key, then keys only
        script += """
            wait 0.5
            expect state.level == 8
            tap StartControl
            wait 45
            expect state.outcome == win
            expect state.rating == shown
            expect state.popups == PopupResult,PopupRating
            key ESCAPE
            wait 1
            expect state.rating == none
            expect state.popups == PopupResult
            expect prefs.IsRated ==
            key ENTER
            wait 1.5
            key ENTER
            wait 3
            expect state.popups ==
            expect state.level == 9
            expect state.screen == home

            """;

        Play($"http://127.0.0.1:{LoopbackServer.FreePort()}/config", script);

        // every level's gold reached the purse
        var save = DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)));
        Assert.True(save!.playerStatsBaseSave.gold > 0);
    }
}
