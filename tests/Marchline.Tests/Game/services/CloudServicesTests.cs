/*
 * Drives the cloud start-up from dependency check to stored remote value, with an in-memory key
 * store, a fake device and the fake cloud client in place of the real ones. Most scenarios set the
 * fakes first and then call StartServices, since the start runs through within that one call. The
 * two tests of failing checks call Init themselves, to watch its callback. Results are read back
 * from the recorded client calls, the key store and the log lines, which the tests clear when only
 * later output matters.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

/// <summary>The start-up sequence, the set-up calls and the remote values' apply step, over the fake cloud client.</summary>
public sealed class CloudServicesTests : GameFixture
{
    /// <summary>
    /// Doubles as the remote value's name on the fake server and as the key under which the applied
    /// value is stored.
    /// </summary>
    private const string KEY = DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING;

    private readonly MemoryPrefs _prefs = new();
    private readonly FakeDevice _device = new();

    public CloudServicesTests()
    {
        // The services reach storage and device through the static Platform, so both are replaced
        // before a test body runs.
        Platform.KeyValueStore = _prefs;
        Platform.Device = _device;
    }

    private FakeRemoteConfig Remote => Cloud.FakeRemoteConfig;

    private FakeMessaging Messaging => Cloud.FakeMessaging;

    /// <summary>The two objects as the gameplay scene holds them, started by a frame.</summary>
    private CloudServices StartServices()
    {
        // The node stays inactive until both components are attached, so neither can start without
        // the other being there; the single step then runs the start.
        var node = World.CreateNode("Managers", null, active: false);
        var cloud = node.AddComponent<CloudServices>();
        node.AddComponent<Downloads>();
        node.SetActive(true);
        World.Step(FRAME);
        return cloud;
    }

    private List<string> Lines() => LogLines.Select(l => l.Line).ToList();

    [Fact]
    public void A_successful_start_sets_up_analytics_crash_reporter_and_messaging_in_order_then_fetches_and_stores_once()
    {
        Remote.Server[KEY] = "3";
        var cloud = StartServices();

        Assert.True(cloud.IsInit());
        Assert.Equal(DependencyStatus.Available, cloud.DependencyStatus);
        Assert.NotNull(cloud.App);
        string id = _prefs.GetString(DataHelper.KEY_INSTALLATION_ID, "");
        Assert.Matches("^[0-9a-f]{32}$", id);
        // List equality pins the order as well as the content: collection is enabled first, then
        // the user id, then the session timeout. The id must be the very one kept in the store.
        Assert.Equal(["collection True", $"user id {id}", "session timeout 30 min"], Cloud.RecordingAnalytics.Calls);
        Assert.Equal(CloudLogLevel.Error, Cloud.LogLevel);
        Assert.Equal([CloudServices.TOPIC], Messaging.Topics);
        Assert.Equal(1, Messaging.PermissionRequests);
        Assert.True(Messaging.TokenRegistrationOnInitEnabled);
        // Two handlers are attached after a start; the delivery test below expects this count to
        // be back at zero once the node is destroyed.
        Assert.Equal(2, Messaging.Handlers);
        var lines = Lines();
        int enabling = lines.IndexOf("Enabling data collection.");
        // IndexOf gives -1 for a missing line, so the first half is needed: without it a missing
        // "Enabling" line would count as coming earlier. A missing second line fails by itself, as
        // no index is below -1.
        Assert.True(enabling >= 0 && enabling < lines.IndexOf("Set user properties."), string.Join("\n", lines));
        Assert.Contains("SubscribeAsync completed.", lines);
        Assert.Contains("RequestPermissionAsync completed.", lines);
        // One entry means one fetch, and its value shows that the fetch was asked for with a cache
        // expiration of zero.
        Assert.Equal([TimeSpan.Zero], Remote.CacheExpirations);
        // The server holds the text "3"; the apply step has to store it as an integer for GetInt
        // to return 3.
        Assert.Equal(3, _prefs.GetInt(KEY, 0));

        // the id is the installation's: made once
        Assert.Equal(id, CloudServices.InstallationId());

        // a second start-up object (a scene built again) finds the services up: no second fetch
        World.CreateNode("Again").AddComponent<Downloads>();
        Run(0.1f);
        Assert.Equal(1, Remote.Fetches);
        Assert.Equal(1, Cloud.Checks);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableDisabled)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void Any_status_but_available_completes_false_once_names_the_status_and_fetches_nothing(DependencyStatus status)
    {
        Cloud.Status = status;
        // The held check leaves Init waiting, which lets the test show that the callback does not
        // run before the client has answered.
        Cloud.HoldChecks = true;
        var node = World.CreateNode("Cloud");
        var cloud = node.AddComponent<CloudServices>();
        var results = new List<bool>();

        cloud.Init(results.Add);
        Assert.Empty(results);
        // a faulty client answering twice still completes once
        Cloud.ReleaseChecks(times: 2);

        // Two answers are released but one false is recorded, so the second answer must not reach
        // the callback.
        Assert.Equal([false], results);
        Assert.False(cloud.IsInit());
        Assert.Null(cloud.App);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains(status.ToString(), StringComparison.Ordinal));
        Assert.Equal(0, Remote.Fetches);
        Assert.Empty(Cloud.RecordingAnalytics.Calls);
    }

    [Fact]
    public void A_check_that_cannot_start_completes_false_with_its_message_and_a_started_service_is_not_started_again()
    {
        // Here the check itself throws instead of reporting a status; Init has to turn that into a
        // false result and an error line.
        Cloud.CheckFailure = new InvalidOperationException("no configuration file");
        var cloud = World.CreateNode("Cloud").AddComponent<CloudServices>();
        var results = new List<bool>();

        cloud.Init(results.Add);
        Assert.Equal([false], results);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("no configuration file", StringComparison.Ordinal));

        // A failed start must leave the service able to try again, so the same component succeeds
        // once the cause is gone.
        Cloud.CheckFailure = null;
        cloud.Init(results.Add);
        Assert.Equal([false, true], results);
        // On a service already started, Init neither checks again nor calls the callback: the list
        // stays at two entries and Checks at 2, one for the failure and one for the success. A
        // caller therefore cannot wait on the callback without asking IsInit first.
        cloud.Init(results.Add);
        Assert.Equal([false, true], results);
        Assert.Equal(2, Cloud.Checks);
    }

    [Fact]
    public void Offline_nothing_is_fetched_and_the_apply_step_does_not_run()
    {
        _device.InternetReachability = NetworkReachability.NotReachable;
        Remote.Server[KEY] = "3";

        var cloud = StartServices();

        // Being offline does not stop the services from starting; it holds back the fetch alone.
        Assert.True(cloud.IsInit());
        Assert.Equal(0, Remote.Fetches);
        // HasKey is asked rather than GetInt, because a default value would hide whether anything
        // was written.
        Assert.False(_prefs.HasKey(KEY));
    }

    [Theory]
    [InlineData(RemoteFetchStatus.Failure)]
    [InlineData(RemoteFetchStatus.Pending)]
    public void A_fetch_that_did_not_succeed_activates_nothing_and_the_stored_value_stays(RemoteFetchStatus status)
    {
        // The stored 6 differs from the server's 3, so a value applied by mistake would show. One
        // fetch is still expected, as the request is made and its outcome is what stops the
        // activation.
        _prefs.SetInt(KEY, 6);
        Remote.Server[KEY] = "3";
        Remote.NextStatus = status;

        StartServices();

        Assert.Equal(1, Remote.Fetches);
        Assert.Equal(6, _prefs.GetInt(KEY, 0));
    }

    [Fact]
    public void A_kept_installation_id_not_of_its_form_is_replaced_by_a_fresh_one()
    {
        // The kept text is not 32 lowercase hex digits, so it must be replaced, and the
        // replacement written back under the same key.
        _prefs.SetString(DataHelper.KEY_INSTALLATION_ID, "not an id");
        string id = CloudServices.InstallationId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, _prefs.GetString(DataHelper.KEY_INSTALLATION_ID, ""));
        Assert.NotEqual(id, new MemoryPrefsId().Make());
    }

    // a second installation gets an id of its own
    private sealed class MemoryPrefsId
    {
        public string Make()
        {
            // The store is static and shared with the rest of the test, so it is put back even if
            // making the id throws.
            var previous = Platform.KeyValueStore;
            Platform.KeyValueStore = new MemoryPrefs();
            try
            {
                return CloudServices.InstallationId();
            }
            finally
            {
                Platform.KeyValueStore = previous;
            }
        }
    }

    /// <summary>
    /// Each row gives the way a task ends, the result expected from LogTaskCompletion and the exact
    /// lines it writes. The failed row expects a heading and then one line per inner exception; a
    /// messaging exception's line carries its error code, another exception's just its message.
    /// </summary>
    public static TheoryData<string, bool, string[]> Outcomes => new()
    {
        { "completed", true, ["SubscribeAsync completed."] },
        { "cancelled", false, ["SubscribeAsync canceled."] },
        {
            "failed", false,
            ["SubscribeAsync encountered an error.", "Error Code: InvalidTopicName: bad topic", "socket closed"]
        },
        { "running", false, [] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_messaging_steps_outcome_is_logged_as_it_ended(string outcome, bool result, string[] lines)
    {
        // WhenAll over two faulted tasks yields one faulted task that holds both exceptions, which
        // is how the multi-error case is built. The last arm is a task that nobody completes.
        var task = outcome switch
        {
            "completed" => Task.CompletedTask,
            "cancelled" => Task.FromCanceled(new CancellationToken(true)),
            "failed" => Task.WhenAll(
                Task.FromException(new MessagingException(MessagingErrorCode.InvalidTopicName, "bad topic")),
                Task.FromException(new IOException("socket closed"))),
            _ => new TaskCompletionSource().Task,
        };
        // Guards the setup: the call below is meant to see a finished task in three cases and an
        // unfinished one in the fourth.
        Assert.Equal(outcome != "running", task.IsCompleted);
        // A task still running gives false with no line, so false alone does not mean that the
        // step failed.
        Assert.Equal(result, CloudServices.LogTaskCompletion(task, "SubscribeAsync"));
        Assert.Equal(lines, Lines());
    }

    [Fact]
    public async Task Delivered_messages_and_tokens_are_only_written_as_debug_lines_and_the_token_itself_nowhere()
    {
        var cloud = StartServices();
        LogLines.Clear();

        // With no notification, an empty sender and no link, those lines are left out and the data
        // alone is listed.
        Messaging.Deliver(new PushMessage(null, "", null, new Dictionary<string, string> { ["level"] = "12", ["gift"] = "gold" }));
        Assert.Equal(["Received a new message", "data:", "  level: 12", "  gift: gold"], Lines());

        LogLines.Clear();
        // from a worker thread, as a push client may deliver
        await Task.Run(() => Messaging.Deliver(new PushMessage(new PushNotification("Hi", "Come back", "icon.png"), "sender-1",
            new Uri("https://example.org/news"), new Dictionary<string, string>())));
        // The reverse case: the data dictionary is empty, so the "data:" heading must be missing
        // too.
        Assert.Equal(["Received a new message", "title: Hi", "body: Come back", "icon: icon.png", "from: sender-1", "link: https://example.org/news"],
            Lines());

        LogLines.Clear();
        Messaging.DeliverToken("secret-token-123");
        // Exact equality keeps the token's text out of the log, since a line containing it would
        // break the match.
        Assert.Equal(["Received Registration Token"], Lines());
        Assert.True(LogLines.All(l => l.Level == LogLevel.Debug));

        // gone with its scene: no handler is left on the client
        cloud.Node.Destroy();
        World.Step(FRAME);
        Assert.Equal(0, Messaging.Handlers);
    }

    [Fact]
    public void A_failing_set_up_step_costs_only_its_service()
    {
        // Both outcomes are set before the start because the subscription and the permission
        // request are made during it.
        Messaging.SubscribeOutcome = Task.FromException(new MessagingException(MessagingErrorCode.Unavailable, "no push"));
        Messaging.PermissionOutcome = Task.FromCanceled(new CancellationToken(true));
        Cloud.RecordingAnalytics.Failure = null;
        Remote.Server[KEY] = "2";

        var cloud = StartServices();

        Assert.True(cloud.IsInit());
        Assert.Contains("SubscribeAsync encountered an error.", Lines());
        Assert.Contains("Error Code: Unavailable: no push", Lines());
        Assert.Contains("RequestPermissionAsync canceled.", Lines());
        // The remote value still arrives, which shows that start-up went on past a faulted
        // subscription and a cancelled permission request.
        Assert.Equal(2, _prefs.GetInt(KEY, 0));
    }
}
