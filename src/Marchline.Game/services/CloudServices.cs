using System.Security.Cryptography;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The game's wrapper around the cloud-services client: one dependency check, then analytics, the crash reporter
/// and push messaging set up in that order; the remote configuration's fetch and its active values.
/// </summary>
public sealed class CloudServices : Singleton<CloudServices>
{
    public const string TOPIC = "TestTopic";
    public const int SESSION_TIMEOUT_MINUTES = 30;

    /// <summary>Length of the installation id kept in the preferences (lower-case hexadecimal digits).</summary>
    public const int INSTALLATION_ID_LENGTH = 32;

    /// <summary>The push-messaging topic.</summary>
    public string topic = TOPIC;

    private bool _isInit;
    private DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    private CloudApp? _app;
    private IMessagingClient? _messaging;
    private Action<PushMessage>? _onMessageReceived;
    private Action<string>? _onTokenReceived;

    /// <summary>The last result of the dependency check.</summary>
    public DependencyStatus DependencyStatus => _dependencyStatus;

    /// <summary>The client's default app once the services are up, else none.</summary>
    public CloudApp? App => _app;

    public bool IsInit() => _isInit;

    /// <summary>
    /// Starts the client's initialisation unless it has already succeeded (then nothing happens and
    /// <paramref name="onComplete"/> is not called). <paramref name="onComplete"/> runs once, true when the services are ready.
    /// </summary>
    public void Init(Action<bool>? onComplete)
    {
        if (_isInit)
        {
            return;
        }
        bool completed = false;
        void Complete(bool ready)
        {
            if (completed)
            {
                return;
            }
            completed = true;
            onComplete?.Invoke(ready);
        }

        ICloudServices client;
        try
        {
            client = Platform.CloudServices;
            client.CheckAndFixDependencies(status => OnDependencies(client, status, Complete));
        }
        catch (Exception e)
        {
            _app = null;
            _isInit = false;
            Complete(false);
            Log.Error($"Could not check the cloud services' dependencies: {e.Message}");
        }
    }

    private void OnDependencies(ICloudServices client, DependencyStatus status, Action<bool> complete)
    {
        _dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            _app = null;
            _isInit = false;
            complete(false);
            Log.Error($"Could not resolve all cloud dependencies: {status}");
            return;
        }
        Log.Debug("Enabling data collection.");
        _app = client.DefaultApp;
        Guarded("analytics", () => InitAnalytics(client));
        Guarded("crash reporter", () => InitCrashReporter(client));
        Guarded("messaging", () => InitMessaging(client));
        _isInit = true;
        complete(true);
    }

    // a set-up step that fails costs only its own service, never the start-up
    private static void Guarded(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"cloud: the {what} set-up failed ({e.GetType().Name}: {e.Message})");
        }
    }

    private static void InitAnalytics(ICloudServices client)
    {
        var analytics = client.Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);
        Log.Debug("Set user properties.");
        analytics.SetUserId(InstallationId());
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(SESSION_TIMEOUT_MINUTES));
    }

    private static void InitCrashReporter(ICloudServices client) => client.LogLevel = CloudLogLevel.Error;

    private void InitMessaging(ICloudServices client)
    {
        Log.Debug("Messaging: setting up.");
        var messaging = client.Messaging;
        Unsubscribe();
        _onMessageReceived ??= OnMessageReceived;
        _onTokenReceived ??= OnTokenReceived;
        messaging.MessageReceived += _onMessageReceived;
        messaging.TokenReceived += _onTokenReceived;
        _messaging = messaging;
        // the outcomes may arrive on a worker thread; they only write log lines
        LogWhenDone(messaging.SubscribeAsync(topic), "SubscribeAsync");
        LogWhenDone(messaging.RequestPermissionAsync(), "RequestPermissionAsync");
        if (!messaging.TokenRegistrationOnInitEnabled)
        {
            messaging.TokenRegistrationOnInitEnabled = true;
        }
    }

    // a step that has ended already is logged at once; a later one where it ends
    private static void LogWhenDone(Task step, string operation) =>
        step.ContinueWith(t => LogTaskCompletion(t, operation), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    /// <summary>
    /// The outcome of an asynchronous messaging step in debug lines: cancelled, failed (with one line per inner
    /// error) or completed. True only for completed.
    /// </summary>
    public static bool LogTaskCompletion(Task task, string operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCanceled)
        {
            Log.Debug(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            Log.Debug(operation + " encountered an error.");
            foreach (var error in task.Exception!.Flatten().InnerExceptions)
            {
                string code = error is MessagingException messaging
                    ? "Error Code: " + messaging.ErrorCode.ToString() + ": "
                    : "";
                Log.Debug(code + error.Message);
            }
            return false;
        }
        if (task.IsCompleted)
        {
            Log.Debug(operation + " completed.");
            return true;
        }
        return false;
    }

    /// <summary>A push message: only written to the log.</summary>
    public static void OnMessageReceived(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Debug("Received a new message");
        if (message.Notification is { } notification)
        {
            Log.Debug("title: " + notification.Title);
            Log.Debug("body: " + notification.Body);
            Log.Debug("icon: " + notification.Icon);
        }
        if (!string.IsNullOrEmpty(message.From))
        {
            Log.Debug("from: " + message.From);
        }
        if (message.Link is not null)
        {
            Log.Debug("link: " + message.Link);
        }
        if (message.Data is { Count: > 0 } data)
        {
            Log.Debug("data:");
            foreach (var entry in data)
            {
                Log.Debug("  " + entry.Key + ": " + entry.Value);
            }
        }
    }

    /// <summary>A registration token: noted, never written anywhere (it is a secret of the device).</summary>
    public static void OnTokenReceived(string token) => Log.Debug("Received Registration Token");

    /// <summary>
    /// The installation's own analytics id: made once with a secure generator and kept in the preferences. A kept
    /// value that is not of its form is replaced.
    /// </summary>
    public static string InstallationId()
    {
        string kept = DataHelper.GetString(DataHelper.KEY_INSTALLATION_ID, "");
        if (kept.Length == INSTALLATION_ID_LENGTH && kept.All(char.IsAsciiHexDigitLower))
        {
            return kept;
        }
        string made = RandomNumberGenerator.GetHexString(INSTALLATION_ID_LENGTH, lowercase: true);
        DataHelper.SetString(DataHelper.KEY_INSTALLATION_ID, made);
        return made;
    }

    /// <summary>The active remote value of <paramref name="key"/> as text; empty when it has none or the client fails.</summary>
    public string RemoteGetValue(string key)
    {
        try
        {
            return Platform.CloudServices.RemoteConfig.GetValue(key) ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"remote config: could not read \"{key}\" ({e.GetType().Name}: {e.Message})");
            return "";
        }
    }

    /// <summary>
    /// Fetches the remote configuration (always from the server) and activates it when the fetch succeeded, then
    /// runs <paramref name="onComplete"/>. Offline nothing is fetched and <paramref name="onComplete"/> does not run.
    /// </summary>
    public void FecthValue(Action? onComplete)
    {
        if (!IsOnline())
        {
            Log.Debug("remote config: no network; nothing fetched");
            return;
        }
        IRemoteConfigClient remote;
        try
        {
            remote = Platform.CloudServices.RemoteConfig;
            remote.Fetch(TimeSpan.Zero, () =>
            {
                if (remote.LastFetchStatus == RemoteFetchStatus.Success)
                {
                    remote.Activate(() => onComplete?.Invoke());
                }
                else
                {
                    onComplete?.Invoke();
                }
            });
        }
        catch (Exception e)
        {
            Log.Error($"remote config: the fetch could not start ({e.GetType().Name}: {e.Message})");
        }
    }

    private static bool IsOnline()
    {
        try
        {
            return Platform.Device.InternetReachability != NetworkReachability.NotReachable;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read the network state ({e.GetType().Name}: {e.Message}); taking the device as online");
            return true;
        }
    }

    private void Unsubscribe()
    {
        if (_messaging is null)
        {
            return;
        }
        _messaging.MessageReceived -= _onMessageReceived;
        _messaging.TokenReceived -= _onTokenReceived;
        _messaging = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
