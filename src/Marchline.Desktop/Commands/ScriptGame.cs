using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// The game as a script plays it: the desktop's services on the data directory (with the analytics events
/// remembered for the script), the content, and the gameplay scene, exactly as the game launches.
/// </summary>
internal static class ScriptGame
{
    /// <summary>The services a script reads back.</summary>
    public sealed record Services(DesktopFileSystem FileSystem, DesktopKeyValueStore Preferences, RecordingAnalyticsClient Analytics);

    public static Services InstallServices(string dataDirectory)
    {
        var fileSystem = new DesktopFileSystem(dataDirectory);
        Platform.FileSystem = fileSystem;
        var preferences = new DesktopKeyValueStore(fileSystem, SystemClock.Instance);
        Platform.KeyValueStore = preferences;
        var cloudLog = new CloudLog();
        var analytics = new RecordingAnalyticsClient(new LocalAnalyticsClient(dataDirectory, SystemClock.Instance, cloudLog));
        Platform.CloudServices = new LocalCloudServices(cloudLog, analytics, new OfflineMessaging(), new OfflineRemoteConfig());
        return new Services(fileSystem, preferences, analytics);
    }

    /// <summary>The world the game runs in, with the services that belong to it (device, rewarded videos from settings.json).</summary>
    public static World CreateWorld(AppOptions options, Services services)
    {
        var world = new World(seed: PlayScriptCommand.SEED, clock: SystemClock.Instance, resources: new ResourceLibrary(options.ResolveContentDirectory()));
        DesktopServices.Install(world, services.FileSystem, SystemClock.Instance);
        return world;
    }

    /// <summary>The content registered and the gameplay scene loaded (the game goes straight to it).</summary>
    public static void Launch(World world)
    {
        GameContent.RegisterAll(world.Resources);
        world.RegisterScene(GameplayScene.NAME, GameplayScene.Build);
        world.LoadScene(GameplayScene.NAME);
    }

    /// <summary>The game's quit as on closing the window: the session ends, the save and the preferences are written.</summary>
    public static void Quit()
    {
        GameManager.Instance?.OnApplicationQuit();
        Platform.KeyValueStore.Save();
    }

    // The desktop has no push service: nothing arrives, and asking for permission or a topic succeeds.
    private sealed class OfflineMessaging : IMessagingClient
    {
        public event Action<PushMessage>? MessageReceived { add { } remove { } }

        public event Action<string>? TokenReceived { add { } remove { } }

        public bool TokenRegistrationOnInitEnabled { get; set; }

        public Task RequestPermissionAsync() => Task.CompletedTask;

        public Task SubscribeAsync(string topic) => Task.CompletedTask;
    }

    // No remote configuration is fetched in a script run: every fetch fails, so stored values and defaults apply.
    private sealed class OfflineRemoteConfig : IRemoteConfigClient
    {
        public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

        public void Activate(Action onComplete) => onComplete();

        public void Fetch(TimeSpan cacheExpiration, Action onComplete)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            onComplete();
        }

        public string GetValue(string key) => "";
    }
}
