using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// The game as a script plays it: the desktop's services on the data directory (with the analytics events
/// remembered for the script), the content, and the gameplay scene, exactly as the game launches. The render
/// tool puts its world together from the same parts.
/// </summary>
internal static class ScriptGame
{
    /// <summary>
    /// The game session a script plays: the desktop's services on the data directory with the analytics events
    /// remembered and links logged rather than opened, the content checked, the gameplay scene straight away
    /// (once <see cref="GameSession.Open"/> is called). Background work is awaited before each frame, so a script
    /// plays the same way on every run, in the window too.
    /// </summary>
    public static GameSession CreateSession(AppOptions options, string dataDirectory, bool headless, out DesktopServices.Bundle desktop)
    {
        DesktopServices.Bundle? bundle = null;
        // as in the game: saves are written off the frame loop, and waited for at the quit
        DataGameSave.Writer = SaveWriter.Background();
        var session = GameSession.Create(new GameSessionOptions
        {
            ContentDirectory = options.ResolveContentDirectory(),
            Seed = PlayScriptCommand.SEED,
            Clock = SystemClock.Instance,
            ScreenWidth = PlayScriptCommand.HEADLESS_WIDTH,
            ScreenHeight = PlayScriptCommand.HEADLESS_HEIGHT,
            AwaitsWork = true,
            FirstScene = SceneName.Gameplay,
        }, world => (bundle = DesktopServices.Create(world, dataDirectory, SystemClock.Instance, headless,
            analytics => new RecordingAnalyticsClient(analytics), openLinks: false)).Services);
        desktop = bundle!;
        return session;
    }

    /// <summary>The services a script reads back.</summary>
    public sealed record Services(DesktopFileSystem FileSystem, DesktopKeyValueStore Preferences, RecordingAnalyticsClient Analytics, CloudLog CloudLog);

    public static Services InstallServices(string dataDirectory)
    {
        var fileSystem = new DesktopFileSystem(dataDirectory);
        Platform.FileSystem = fileSystem;
        // as in the game: saves are written off the frame loop, and waited for at the quit
        DataGameSave.Writer = SaveWriter.Background();
        GameApp.NoteStorage(dataDirectory);
        var preferences = new DesktopKeyValueStore(fileSystem, SystemClock.Instance);
        Platform.KeyValueStore = preferences;
        var cloudLog = new CloudLog();
        var analytics = new RecordingAnalyticsClient(new LocalAnalyticsClient(dataDirectory, SystemClock.Instance, cloudLog));
        return new Services(fileSystem, preferences, analytics, cloudLog);
    }

    /// <summary>The services that belong to a world: device, cloud client, rewarded videos, review service.</summary>
    public static DesktopSettings InstallWorldServices(World world, Services services)
    {
        var settings = DesktopServices.Install(world, services.FileSystem, SystemClock.Instance, services.CloudLog, services.Analytics);
        // a script run opens no browser on the machine it runs on; the link is logged instead
        Platform.Device = new DesktopDeviceInfo(services.FileSystem, SystemClock.Instance, openLinks: false);
        return settings;
    }

    /// <summary>The content registered and the gameplay scene loaded (the game goes straight to it).</summary>
    public static void Launch(World world)
    {
        GameContent.RegisterAll(world.Resources);
        world.RegisterScene(GameplayScene.NAME, GameplayScene.Build);
        world.LoadScene(GameplayScene.NAME);
    }
}
