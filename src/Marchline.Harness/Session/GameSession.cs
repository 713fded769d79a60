using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// The game put together without a window: the content (checked before anything else, so a broken file stops
/// the launch with its name and place), the services handed over as one bundle, and the world with both scenes.
/// It steps at whatever frame length its caller gives; the desktop builds its window on top of it. Quitting
/// (or disposing) ends the session once, which writes the save and the preferences and waits for the events' file.
/// </summary>
public sealed class GameSession : IDisposable
{
    private bool _opened;
    private bool _quit;

    private GameSession(GameSessionOptions options, GameServices services, World world)
    {
        Options = options;
        Services = services;
        World = world;
    }

    public GameSessionOptions Options { get; }

    public GameServices Services { get; }

    public World World { get; }

    /// <summary>The game has quit (<see cref="Quit"/> was called or the session disposed).</summary>
    public bool HasQuit => _quit;

    /// <summary>Puts the game together and opens its first scene; throws <see cref="ConfigException"/> for a broken content file.</summary>
    public static GameSession Start(GameSessionOptions options, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var session = Create(options, _ => services);
        try
        {
            session.Open();
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>
    /// Puts the game together up to its first scene, so that a host can attach to the world (a window measures
    /// the screen, its sound takes the silent one's place) before <see cref="Open"/>. Throws
    /// <see cref="ConfigException"/> for a broken content file before any service is touched.
    /// </summary>
    public static GameSession Create(GameSessionOptions options, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return Create(options, _ => services);
    }

    /// <summary>
    /// As <see cref="Create(GameSessionOptions, GameServices)"/>, with the services made only once the content has
    /// passed, for the session's world (rewarded videos and background work run on its timers and main loop).
    /// </summary>
    public static GameSession Create(GameSessionOptions options, Func<World, GameServices> makeServices)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(makeServices);
        var resources = new ResourceLibrary(options.ContentDirectory);
        GameContent.RegisterAll(resources);
        ContentFiles.Require(resources);
        GameLinks.Current = GameLinks.Load(resources);

        var world = new World(options.Seed, options.Clock, resources);
        world.MainLoop.AwaitsWork = options.AwaitsWork;
        var services = makeServices(world);
        services.Install();
        Scenes.RegisterAll(world);
        world.Screen.Width = options.ScreenWidth;
        world.Screen.Height = options.ScreenHeight;
        world.Screen.DeviceWidth = options.ScreenWidth;
        world.Screen.DeviceHeight = options.ScreenHeight;
        return new GameSession(options, services, world);
    }

    /// <summary>Opens the first scene (once).</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_quit, this);
        if (_opened)
        {
            return;
        }
        _opened = true;
        Scenes.ChangeScene(Options.FirstScene, false);
    }

    /// <summary>One frame of exactly <paramref name="seconds"/>; false once the game has quit.</summary>
    public bool Step(float seconds = FrameTime.FRAME)
    {
        if (_quit)
        {
            return false;
        }
        World.Step(seconds);
        return true;
    }

    /// <summary>The player left (false) or came back (true): the game pauses and saves, or goes on.</summary>
    public void SetFocus(bool hasFocus) => ApplicationEvents.Focus(World, hasFocus);

    /// <summary>Quits the game once: the session ends and the save and the preferences are written.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        try
        {
            ApplicationEvents.Quit(World);
        }
        finally
        {
            Services.KeyValueStore.Save();
            Services.KeyValueStore.Flush();
            // the closing save reaches the disk before the process goes
            SaveFlushed = DataGameSave.Flush();
            // and the events of the last frames reach their file
            Services.CloudServices.Analytics.Flush();
        }
    }

    /// <summary>After <see cref="Quit"/>: the last save handed to the writer reached the disk.</summary>
    public bool SaveFlushed { get; private set; } = true;

    public void Dispose() => Quit();
}
