/*
 * Checks that analytics events end up as lines of JSON in a local file, whether written during the
 * call or by a background writer. LogEvent takes an event, Flush waits for pending writes and
 * tells whether they succeeded, and Read parses a line back for comparison. Most cases use the
 * client alone; the last one goes through LocalCloudServices and AnalyticsManager as the game
 * does. Log.Sink is static, so each test swaps in its own list and puts the old sink back at the
 * end.
 */
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Services;

public sealed class LocalAnalyticsClientTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));
    private readonly List<(LogLevel Level, string Line)> _log = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the sink before the
    /// constructor replaces it.
    /// </summary>
    private readonly Action<LogLevel, string>? _previousSink = Log.Sink;

    public LocalAnalyticsClientTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Sink = (level, line) => _log.Add((level, line));
    }

    public void Dispose()
    {
        Log.Sink = _previousSink;
        Directory.Delete(_dir, recursive: true);
    }

    private string EventsFile => Path.Combine(_dir, LocalAnalyticsClient.FILE_NAME);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_event_is_appended_as_one_json_line_with_its_name_and_utc_time(bool background)
    {
        // An event from an earlier run, ending in a line feed: new events must be added after it,
        // not written over it.
        File.WriteAllText(EventsFile, "{\"name\":\"earlier\",\"time\":\"2026-01-01T00:00:00Z\"}\n");
        var client = new LocalAnalyticsClient(_dir, _clock, new CloudLog(), background);

        client.LogEvent("play_level_7");
        // the time is the moment of the call, not of the write
        _clock.Advance(TimeSpan.FromSeconds(90));
        client.LogEvent("win_level_7 \"quoted\"");
        // In background mode the file may be read only after Flush, as the writer could still be
        // at work.
        Assert.True(client.Flush());

        string[] lines = File.ReadAllLines(EventsFile);
        Assert.Equal(3, lines.Length);
        Assert.Equal("earlier", Read(lines[0]).Name);
        Assert.Equal(("play_level_7", new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc)), Read(lines[1]));
        // The start time of 05:06:07.890 plus 90 seconds is 05:07:37.890.
        Assert.Equal(("win_level_7 \"quoted\"", new DateTime(2026, 3, 4, 5, 7, 37, 890, DateTimeKind.Utc)), Read(lines[2]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_event(bool background)
    {
        // The second line has neither a closing brace nor a line feed, as if the process had died
        // in the middle of a write.
        File.WriteAllText(EventsFile, "{\"name\":\"ok\",\"time\":\"2026-01-01T00:00:00Z\"}\n{\"name\":\"cut");
        var client = new LocalAnalyticsClient(_dir, _clock, new CloudLog(), background);

        client.LogEvent("after");
        client.Flush();

        string[] lines = File.ReadAllLines(EventsFile);
        Assert.Equal("after", Read(lines[^1]).Name);
        // Three lines mean that a line feed was put in before the new event; without it the event
        // would be glued to the cut line and both lost. The cut line stays and is not parsed here.
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void With_collection_off_nothing_is_written()
    {
        var client = new LocalAnalyticsClient(_dir, _clock, new CloudLog());

        client.SetAnalyticsCollectionEnabled(false);
        client.LogEvent("shop_button_click");
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("settings_button_click");

        // Read without a Flush: with the default constructor arguments an event is in the file
        // when LogEvent returns.
        Assert.Equal(["settings_button_click"], File.ReadAllLines(EventsFile).Select(l => Read(l).Name));
    }

    /// <summary>
    /// At Info and Error the failure gives one error line, at Assert none. The level changes only
    /// the logging; Flush returns false in every row.
    /// </summary>
    [Theory]
    [InlineData(CloudLogLevel.Info, false, 1)]
    [InlineData(CloudLogLevel.Error, false, 1)]
    [InlineData(CloudLogLevel.Assert, false, 0)]
    [InlineData(CloudLogLevel.Info, true, 1)]
    [InlineData(CloudLogLevel.Assert, true, 0)]
    public void A_failed_write_never_throws_and_is_logged_at_the_client_level(CloudLogLevel level, bool background, int errorLines)
    {
        // the events file's place is taken by a directory, so every write fails
        Directory.CreateDirectory(EventsFile);
        var log = new CloudLog { Level = level };
        var client = new LocalAnalyticsClient(_dir, _clock, log, background);

        client.LogEvent("play_level_1");

        // Comes before the count because in background mode the error is logged by the writer, and
        // Flush waits for it.
        Assert.False(client.Flush());
        Assert.Equal(errorLines, _log.Count(l => l.Level == LogLevel.Error && l.Line.Contains("play_level_1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_queued_while_the_writer_is_busy_all_arrive_in_order_and_a_later_write_recovers_from_a_failure()
    {
        var client = new LocalAnalyticsClient(_dir, _clock, new CloudLog(), background: true);
        Directory.CreateDirectory(EventsFile);
        client.LogEvent("lost");
        // Settles the failure while the directory still blocks the path. If it were removed first,
        // the event might be written after all.
        Assert.False(client.Flush());
        Directory.Delete(EventsFile);

        var names = Enumerable.Range(1, 200).Select(i => "play_level_" + i).ToList();
        foreach (string name in names)
        {
            client.LogEvent(name);
        }

        // True although an earlier write failed: a failure does not stick to the client. The exact
        // comparison that follows also shows that the lost event is not written later.
        Assert.True(client.Flush());
        Assert.Equal(names, File.ReadAllLines(EventsFile).Select(l => Read(l).Name));
    }

    [Fact]
    public void Through_the_cloud_client_the_game_tracks_events_to_the_file()
    {
        var log = new CloudLog();
        var world = new World();
        var mainLoop = world.MainLoop;
        // The analytics client and the cloud services share one log object, so the level set on
        // cloud below is the one the client obeys.
        var cloud = new LocalCloudServices(log, new LocalAnalyticsClient(_dir, _clock, log), new NoMessaging(), new NoRemoteConfig(), mainLoop);
        DependencyStatus? status = null;

        cloud.CheckAndFixDependencies(s => status = s);
        Assert.Null(status);
        // the result comes on the main loop's next turn
        world.Step(0f);
        cloud.LogLevel = CloudLogLevel.Error;
        Platform.CloudServices = cloud;
        // The event name is joined from the name and the number, giving play_level_3.
        AnalyticsManager.Tracking(AnalyticsManager.play_level, 3);

        Assert.Equal(DependencyStatus.Available, status);
        Assert.NotNull(cloud.DefaultApp);
        Assert.Equal(CloudLogLevel.Error, log.Level);
        Assert.Equal("play_level_3", Read(Assert.Single(File.ReadAllLines(EventsFile))).Name);
    }

    private static (string Name, DateTime Time) Read(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // Exactly two members, so a field added to the event format must be allowed for here.
        Assert.Equal(2, root.EnumerateObject().Count());
        // DateTime equality compares ticks and ignores the kind, so the time is brought to UTC
        // before it is compared.
        return (root.GetProperty("name").GetString()!, root.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    private sealed class NoMessaging : IMessagingClient
    {
        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers; this event is never
        /// raised.
        /// </summary>
        public event Action<PushMessage>? MessageReceived { add { } remove { } }

        public event Action<string>? TokenReceived { add { } remove { } }

        public bool TokenRegistrationOnInitEnabled { get; set; }

        public Task RequestPermissionAsync() => Task.CompletedTask;

        public Task SubscribeAsync(string topic) => Task.CompletedTask;
    }

    private sealed class NoRemoteConfig : IRemoteConfigClient
    {
        public RemoteFetchStatus LastFetchStatus => RemoteFetchStatus.Failure;

        /// <summary>
        /// Completes at once on the caller's thread, so nothing that waits for the callback can
        /// hang.
        /// </summary>
        public void Activate(Action onComplete) => onComplete();

        public void Fetch(TimeSpan cacheExpiration, Action onComplete) => onComplete();

        public string GetValue(string key) => "";
    }
}
