using System.Text.Json;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Desktop.Services;

/// <summary>
/// The headless game started on a data directory whose settings.json points the remote configuration at a
/// server in this process; what the game stored, what it logged, and that it played on.
/// </summary>
public sealed class RemoteConfigTests : GameAppFixture, IDisposable
{
    private const string KEY = DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING;
    private const string CONFIG = "/config";

    private readonly LoopbackServer _server = new();

    private void Settings(string? url, double? timeoutSeconds = null, bool? enabled = null)
    {
        var root = new Dictionary<string, object>();
        var remote = new Dictionary<string, object>();
        if (url is not null)
        {
            remote["url"] = url;
        }
        // the game's own limit is 5 s: a busy test run can take longer than that to answer a good fetch
        remote["timeoutSeconds"] = timeoutSeconds ?? 30;
        root["remoteConfig"] = remote;
        if (enabled is not null)
        {
            root["services"] = new Dictionary<string, object> { ["enabled"] = enabled };
        }
        File.WriteAllText(Path.Combine(DataDirectory, DesktopSettings.FILE_NAME), JsonSerializer.Serialize(root));
    }

    /// <summary>One launch: a second of play in the gameplay scene, then the quit. The stored value, if any.</summary>
    private int? Launch(int? storedBefore = null)
    {
        using var app = Start(SceneName.Gameplay);
        if (storedBefore is { } value)
        {
            app.Preferences.SetInt(KEY, value);
        }
        // the game plays on whatever the fetch does
        Run(app, 1f);
        Assert.NotNull(LevelManager.Instance);
        Assert.Equal("home", new ScriptState(app.World).Read("screen", out _));
        return app.Preferences.HasKey(KEY) ? app.Preferences.GetInt(KEY, 0) : null;
    }

    private bool Failed => LogLines.Any(l => l.Level == LogLevel.Error && l.Line.StartsWith("remote config: the fetch", StringComparison.Ordinal));

    [Fact]
    public void A_served_3_is_stored_and_stays_in_force_on_a_later_launch_without_the_server()
    {
        _server.Answer(CONFIG, Answer.Json($$"""{ "{{KEY}}": "3", "other": "x" }"""));
        Settings(_server.Url(CONFIG));

        Assert.Equal(3, Launch());
        Assert.Single(_server.Requests);
        Assert.False(Failed);

        // offline for configuration (no link), then a server that is gone: the stored copy stays in force
        Settings(null);
        Assert.Equal(3, Launch());
        Settings($"http://127.0.0.1:{LoopbackServer.FreePort()}{CONFIG}");
        Assert.Equal(3, Launch());
        Assert.Single(_server.Requests);
        Assert.Equal(3, Platform.KeyValueStore.GetInt(KEY, PopupResult.DEFAULT_LEVEL_SHOW_RATING));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("3.5")]
    [InlineData(" 3")]
    [InlineData("99999999999")]
    [InlineData(null)]
    public void A_value_that_is_not_a_32_bit_whole_number_leaves_the_stored_one(string? served)
    {
        _server.Answer(CONFIG, Answer.Json(served is null ? """{ "unrelated": "1" }""" : $$"""{ "{{KEY}}": {{JsonSerializer.Serialize(served)}} }"""));
        Settings(_server.Url(CONFIG));

        Assert.Equal(7, Launch(storedBefore: 7));
        Assert.Single(_server.Requests);
        Assert.False(Failed);
    }

    private static readonly Dictionary<string, Answer> FailureAnswers = new()
    {
        ["HTTP 500"] = new Answer(500, $$"""{ "{{KEY}}": "3" }"""),
        ["not JSON"] = new Answer(200, "<html>3</html>", "text/html"),
        ["a JSON array"] = Answer.Json("[\"3\"]"),
        ["a number instead of a text"] = Answer.Json($$"""{ "{{KEY}}": 3 }"""),
        ["10 MB with its length"] = new Answer(200) { FillerBytes = 10L * 1024 * 1024 },
        ["10 MB without a length"] = new Answer(200) { FillerBytes = 10L * 1024 * 1024, Chunked = true },
        ["a server slower than the limit"] = new Answer(200) { Stall = true },
        ["a redirect to a file"] = new Answer(302) { Headers = { ["Location"] = "file:///etc/passwd" } },
        ["a redirect to another scheme"] = new Answer(301) { Headers = { ["Location"] = "ftp://127.0.0.1/config" } },
    };

    public static TheoryData<string> Failures => [.. FailureAnswers.Keys];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_answer_is_a_failed_fetch_and_the_game_plays_on(string what)
    {
        _server.Answer(CONFIG, FailureAnswers[what]);
        // a shorter limit keeps the slow server's case short, but long enough for the test server to take the
        // request on a busy machine; the others get a limit a busy machine still meets, since their one request
        // must arrive before it
        Settings(_server.Url(CONFIG), timeoutSeconds: FailureAnswers[what].Stall ? 3 : 20);

        Assert.True(Launch(storedBefore: 7) == 7, what);
        Assert.True(Failed, what);
        // the slow server's client gives up on its limit, maybe before the busy server has noted the request
        Assert.Single(_server.RequestsOnce(1, TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void A_closed_port_is_a_failed_fetch_and_the_game_plays_on()
    {
        Settings($"http://127.0.0.1:{LoopbackServer.FreePort()}{CONFIG}");

        Assert.Null(Launch());
        Assert.True(Failed);
    }

    [Fact]
    public void A_redirect_on_the_same_scheme_is_followed_without_the_cookie_the_first_answer_set()
    {
        _server.Answer("/old", new Answer(302) { Headers = { ["Location"] = CONFIG, ["Set-Cookie"] = "session=abc; Path=/" } });
        _server.Answer(CONFIG, Answer.Json($$"""{ "{{KEY}}": "4" }"""));
        Settings(_server.Url("/old"));

        Assert.Equal(4, Launch());
        Assert.Equal(["/old", CONFIG], _server.Requests.Select(r => r.Path));
        Assert.All(_server.Requests, r => Assert.Null(r.Cookie));
    }

    [Fact]
    public void With_the_services_switched_off_no_request_reaches_the_server_and_nothing_is_stored()
    {
        _server.Answer(CONFIG, Answer.Json($$"""{ "{{KEY}}": "3" }"""));
        Settings(_server.Url(CONFIG), enabled: false);

        Assert.Null(Launch());
        Assert.Empty(_server.Requests);
        Assert.Contains(LogLines, l => l.Line == $"Could not resolve all cloud dependencies: {DependencyStatus.UnavailableDisabled}");
    }

    void IDisposable.Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
