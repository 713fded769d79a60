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

    /// <summary>
    /// The world the game runs in, with the services that belong to it (device, cloud services and remote
    /// configuration, rewarded videos, all from settings.json). Background work is awaited before each frame, so a
    /// script plays the same way on every run.
    /// </summary>
    public static World CreateWorld(AppOptions options, Services services)
    {
        var resources = new ResourceLibrary(options.ResolveContentDirectory());
        var world = new World(seed: PlayScriptCommand.SEED, clock: SystemClock.Instance, resources: resources);
        world.MainLoop.AwaitsWork = true;
        InstallWorldServices(world, services);
        GameLinks.Current = GameLinks.Load(resources);
        return world;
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

    /// <summary>The game's quit as on closing the window: the session ends, the save and the preferences are written.</summary>
    public static void Quit()
    {
        GameManager.Instance?.OnApplicationQuit();
        Platform.KeyValueStore.Save();
        DataGameSave.Flush();
    }
}
