using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A cloud client whose analytics write events down (or throw), whose dependency check answers as set (at once
/// or when the test releases it), whose messaging delivers what a test sends and whose remote configuration
/// serves what a test puts in it.
/// </summary>
internal sealed class FakeCloudServices : ICloudServices
{
    private readonly List<Action<DependencyStatus>> _held = [];

    public RecordingAnalytics RecordingAnalytics { get; } = new();

    public FakeMessaging FakeMessaging { get; } = new();

    public FakeRemoteConfig FakeRemoteConfig { get; } = new();

    /// <summary>What the dependency check reports.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>The check's result waits for <see cref="ReleaseChecks"/> (a check that ends later).</summary>
    public bool HoldChecks { get; set; }

    /// <summary>The check cannot start: it throws this.</summary>
    public Exception? CheckFailure { get; set; }

    public int Checks { get; private set; }

    public CloudApp? DefaultApp { get; private set; }

    public CloudLogLevel LogLevel { get; set; } = CloudLogLevel.Info;

    public IAnalyticsClient Analytics => RecordingAnalytics;

    public IMessagingClient Messaging => FakeMessaging;

    public IRemoteConfigClient RemoteConfig => FakeRemoteConfig;

    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete)
    {
        Checks++;
        if (CheckFailure is not null)
        {
            throw CheckFailure;
        }
        if (HoldChecks)
        {
            _held.Add(onComplete);
            return;
        }
        Answer(onComplete);
    }

    /// <summary>Answers the held checks (each once, or <paramref name="times"/> times as a faulty client might).</summary>
    public void ReleaseChecks(int times = 1)
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var onComplete in held)
        {
            for (int i = 0; i < times; i++)
            {
                Answer(onComplete);
            }
        }
    }

    private void Answer(Action<DependencyStatus> onComplete)
    {
        DefaultApp = Status == DependencyStatus.Available ? new CloudApp("[DEFAULT]") : null;
        onComplete(Status);
    }
}

internal sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Events { get; } = [];

    /// <summary>The set-up calls, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>When set, logging an event throws this instead.</summary>
    public Exception? Failure { get; set; }

    public void LogEvent(string name)
    {
        if (Failure is not null)
        {
            throw Failure;
        }
        Events.Add(name);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add($"collection {enabled}");

    public void SetSessionTimeoutDuration(TimeSpan timeout) => Calls.Add($"session timeout {timeout.TotalMinutes} min");

    public void SetUserId(string userId) => Calls.Add($"user id {userId}");
}

/// <summary>Messaging whose steps end as a test says and which delivers messages and tokens when told.</summary>
internal sealed class FakeMessaging : IMessagingClient
{
    public event Action<PushMessage>? MessageReceived;

    public event Action<string>? TokenReceived;

    public List<string> Topics { get; } = [];

    public int PermissionRequests { get; private set; }

    /// <summary>How the topic subscription ends; completed when not set.</summary>
    public Task? SubscribeOutcome { get; set; }

    /// <summary>How the permission request ends; completed when not set.</summary>
    public Task? PermissionOutcome { get; set; }

    public bool TokenRegistrationOnInitEnabled { get; set; }

    public int Handlers => (MessageReceived?.GetInvocationList().Length ?? 0) + (TokenReceived?.GetInvocationList().Length ?? 0);

    public Task SubscribeAsync(string topic)
    {
        Topics.Add(topic);
        return SubscribeOutcome ?? Task.CompletedTask;
    }

    public Task RequestPermissionAsync()
    {
        PermissionRequests++;
        return PermissionOutcome ?? Task.CompletedTask;
    }

    public void Deliver(PushMessage message) => MessageReceived?.Invoke(message);

    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
}

/// <summary>Remote configuration serving a test's values; fetches succeed unless told otherwise.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigClient
{
    private Dictionary<string, string> _active = [];

    /// <summary>What the server holds.</summary>
    public Dictionary<string, string> Server { get; } = [];

    public RemoteFetchStatus NextStatus { get; set; } = RemoteFetchStatus.Success;

    public int Fetches { get; private set; }

    public List<TimeSpan> CacheExpirations { get; } = [];

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public void Fetch(TimeSpan cacheExpiration, Action onComplete)
    {
        Fetches++;
        CacheExpirations.Add(cacheExpiration);
        LastFetchStatus = NextStatus;
        onComplete();
    }

    public void Activate(Action onComplete)
    {
        _active = new Dictionary<string, string>(Server);
        onComplete();
    }

    public string GetValue(string key) => _active.TryGetValue(key, out var v) ? v : "";
}

/// <summary>The store's review service as a test drives it.</summary>
internal sealed class FakeReviewService : IReviewService
{
    public FakeReviewClient? Client { get; set; }

    public IReviewClient? CreateClient() => Client;
}

internal sealed class FakeReviewClient : IReviewClient
{
    private Action<ReviewErrorCode, ReviewInfo?>? _info;
    private Action<ReviewFlowResult>? _flow;

    /// <summary>The request cannot start at all.</summary>
    public bool RefuseRequests { get; set; }

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public bool IsFlowOpen => _flow is not null;

    public bool RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> onComplete)
    {
        Requests++;
        if (RefuseRequests)
        {
            return false;
        }
        _info = onComplete;
        return true;
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewFlowResult> onComplete)
    {
        Launches++;
        _flow = onComplete;
    }

    /// <summary>The information request ends (with <paramref name="error"/>).</summary>
    public void AnswerRequest(ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        var info = _info ?? throw new InvalidOperationException("no request pending");
        _info = null;
        info(error, error == ReviewErrorCode.NoError ? new ReviewInfo() : null);
    }

    /// <summary>The launched flow ends.</summary>
    public void EndFlow(ReviewErrorCode error = ReviewErrorCode.NoError, bool done = true, bool successful = true)
    {
        var flow = _flow ?? throw new InvalidOperationException("no flow open");
        _flow = null;
        flow(new ReviewFlowResult(error, done, successful));
    }
}
