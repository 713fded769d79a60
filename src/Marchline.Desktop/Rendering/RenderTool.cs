using System.Globalization;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// The window, world and renderer that the looking and measuring tools share. Frames step the world by a
/// fixed time, so a tool's frames are the same from run to run. Without "--data-dir" the tools work in a
/// fresh temporary folder (removed afterwards), so nobody's progress is touched.
/// </summary>
internal sealed class RenderTool : IDisposable
{
    private readonly DataSession _data;

    private RenderTool(DesktopLog log, DesktopHost host, SceneRenderer renderer, DataSession data)
    {
        DataDirectory = data.Path;
        Log = log;
        Host = host;
        Renderer = renderer;
        _data = data;
        _draw = renderer.Draw;
        renderer.PaintInto(host.Window);
    }

    private readonly Action<PortraitView> _draw;

    public DesktopLog Log { get; }

    public string DataDirectory { get; }

    public DesktopHost Host { get; }

    public World World => Host.World;

    public SceneRenderer Renderer { get; }

    /// <summary>Opens the window without touching the remembered window state; none (reported) when it cannot.</summary>
    public static RenderTool? Open(AppOptions options, (int, int)? size, bool vsync, bool msaa = false)
    {
        string contentDirectory = options.RequireContentDirectory();
        var data = DataSession.Open(options, "tool");
        string dataDirectory = data.Path;
        var log = new DesktopLog(dataDirectory);
        try
        {
            var fileSystem = new DesktopFileSystem(dataDirectory);
            Platform.FileSystem = fileSystem;
            var world = new World(seed: 12345, clock: SystemClock.Instance, resources: new ResourceLibrary(contentDirectory));
            // these tools only look and measure: the audio device stays closed (its mixing thread would only add to the figures)
            var host = new DesktopHost(fileSystem, SystemClock.Instance, world,
                new WindowOptions { Size = size ?? (WindowState.DEFAULT_WIDTH, WindowState.DEFAULT_HEIGHT), VSync = vsync, Msaa = msaa, RememberState = false },
                DesktopSoundPlayer.Closed());
            SceneRenderer renderer;
            try
            {
                renderer = new SceneRenderer(world, world.Resources.ContentRoot);
            }
            catch
            {
                host.Dispose();
                throw;
            }
            return new RenderTool(log, host, renderer, data);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the window cannot open: {e.Message}");
            Marchline.Engine.Log.Error($"tool: {e}");
            log.Dispose();
            data.Dispose();
            return null;
        }
    }

    /// <summary>
    /// One frame: input (then <paramref name="play"/>, which may steer in the player's place), a world step of
    /// <paramref name="step"/> seconds, sound, shake, drawing.
    /// </summary>
    public void Frame(float step, Action? play = null)
    {
        var window = Host.Window;
        if (Uncapped)
        {
            World.Time.TargetFrameRate = 0;
        }
        window.BeginFrame(World);
        if (play is not null)
        {
            // the bot is the tool's, not the game's: what it allocates is kept apart
            long before = GC.GetAllocatedBytesForCurrentThread();
            play();
            BotBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        World.Step(step);
        Host.Sound.Update();
        Host.Shake.Apply(World, step);
        long drawing = GC.GetAllocatedBytesForCurrentThread();
        window.Draw(_draw);
        DrawBytes += GC.GetAllocatedBytesForCurrentThread() - drawing;
    }

    /// <summary>Bytes allocated while drawing in <see cref="Frame"/> so far.</summary>
    public long DrawBytes { get; private set; }

    /// <summary>Bytes the steering bot has allocated in <see cref="Frame"/> so far.</summary>
    public long BotBytes { get; private set; }

    /// <summary>Steps the world without drawing (a window frame now and then keeps the window answering).</summary>
    public void Skip(float seconds, Action? play, float step)
    {
        int frames = (int)MathF.Round(seconds / step);
        var window = Host.Window;
        for (int i = 0; i < frames && !window.CloseRequested; i++)
        {
            if (i % 30 == 0)
            {
                Frame(step, play);
                continue;
            }
            play?.Invoke();
            World.Step(step);
            Host.Sound.Update();
        }
    }

    /// <summary>Frames are not held to the game's target frame rate (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>The renderer's own test scene; nothing to do per frame.</summary>
    public static Action? PlayTestScene(RenderTool tool)
    {
        RenderTestScene.Build(tool.World);
        return null;
    }

    /// <summary>The renderer's live previews and icon pictures on their own; nothing to do per frame.</summary>
    public static Action? PlayPreviews(RenderTool tool)
    {
        RenderTestScene.BuildPreviews(tool.World);
        return null;
    }

    /// <summary>
    /// Opens a live preview over whatever is playing, as the shop shows one: a drone of the game turning on a
    /// stand of the drones' shop layer, drawn by its own camera into a picture on a panel of its own.
    /// </summary>
    public static void OpenPreview(RenderTool tool)
    {
        var world = tool.World;
        var canvas = world.CreateNode("Canvas Preview");
        var layer = canvas.AddComponent<Canvas>();
        layer.ReferenceResolution = new System.Numerics.Vector2(1080f, 1920f);
        layer.SortOrder = 1000;
        canvas.AddComponent<RectTransform>().Stretch();
        var stand = RenderTestScene.StandFromTemplate(world, GameConstants.PATH_PREFAB_DRONE + "4", new System.Numerics.Vector3(0f, -200f, 0f), 2f);
        RenderTestScene.ShowLive(world, canvas, stand, GameConstants.LAYER_DRONE_SHOP_UI, System.Numerics.Vector3.Zero, 4.6f, new System.Numerics.Vector2(0f, -700f));
    }

    /// <summary>The game's road of a level with the renderer's test crowd on it; nothing to do per frame.</summary>
    public static Action? PlayTestRoad(RenderTool tool, int level)
    {
        RenderTestScene.BuildOnRoad(tool.World, level);
        return null;
    }

    /// <summary>
    /// The game launched straight into the gameplay scene (as a script plays it) at level <paramref name="level"/>,
    /// on its home page; when <paramref name="start"/>, the start control is tapped and the returned action
    /// steers (when <paramref name="steer"/>) as a player's finger would.
    /// </summary>
    public static Action? PlayLevel(RenderTool tool, int level, bool start, bool steer)
    {
        var world = tool.World;
        ScriptGame.InstallWorldServices(world, ScriptGame.InstallServices(tool.DataDirectory));
        ScriptGame.Launch(world);
        // the first frame sets the saved level up; another level is set up again in its place
        tool.Frame(FrameTime.FRAME);
        if (DataGameSave.data.playerStatsBaseSave.currentLevel != level)
        {
            DataGameSave.data.playerStatsBaseSave.currentLevel = level;
            GameStateManager.OnInitGame();
        }
        for (int i = 0; i < 30; i++)
        {
            tool.Frame(FrameTime.FRAME);
        }
        if (!start)
        {
            return null;
        }
        UIManager.Instance?.OnStartControl();
        if (!steer)
        {
            return null;
        }
        // the simulator's bot: it reads the road as a player sees it and drags the finger
        var bot = new SteerBot(world);
        bot.BeginLevel();
        return bot.Update;
    }

    /// <summary>
    /// The shop open over level 2's home page on tab <paramref name="tab"/> (0 Ages, 1 Drones, 2 Guns), its stand
    /// turning in the preview; past the drone's first sideways move, so its tweens have been made once.
    /// </summary>
    public static Action? PlayShop(RenderTool tool, int tab)
    {
        PlayLevel(tool, 2, start: false, steer: false);
        UIManager.Instance?.OnShop();
        var shop = PopupShop.Instance ?? throw new InvalidOperationException("the shop did not open");
        shop.OnChooseTab(tab);
        tool.Skip(10f, null, FrameTime.FRAME);
        return null;
    }

    /// <summary>The level and the moment of a run with the most on screen at once (found by playing them all with the bot).</summary>
    public const int HEAVIEST_LEVEL = 29;
    public const float HEAVIEST_FROM_SECONDS = 31f;

    /// <summary>
    /// The stretch of a run with the most on screen at once, on the level's second run: level <see cref="HEAVIEST_LEVEL"/> played by the bot
    /// (fixed seed, fixed steps) up to its finish, where the whole crowd, its bullets, the pillars and their
    /// numbers and the effects are in view. Returns the bot's step.
    /// </summary>
    public static Action? PlayHeaviestStretch(RenderTool tool)
    {
        // A first run of the level fills the pools as a player's earlier runs would; the second is measured.
        var warm = PlayLevel(tool, HEAVIEST_LEVEL, start: true, steer: true);
        var opener = GameStateManager.ResultScreenOpener;
        GameStateManager.ResultScreenOpener = null;
        const float longestRun = 90f;
        for (float t = 0f; t < longestRun && GameStateManager.IS_GAME_START; t += 1f)
        {
            tool.Skip(1f, warm, FrameTime.FRAME);
        }
        // past the delayed end, which now opens nothing
        tool.Skip(GameStateManager.END_GAME_DELAY + 0.5f, null, FrameTime.FRAME);
        GameStateManager.ResultScreenOpener = opener;

        DataGameSave.data.playerStatsBaseSave.currentLevel = HEAVIEST_LEVEL;
        GameStateManager.OnInitGame();
        for (int i = 0; i < 30; i++)
        {
            tool.Frame(FrameTime.FRAME);
        }
        UIManager.Instance?.OnStartControl();
        var bot = new SteerBot(tool.World);
        bot.BeginLevel();
        Action play = bot.Update;
        tool.Skip(HEAVIEST_FROM_SECONDS, play, FrameTime.FRAME);
        return play;
    }

    public static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < WindowState.MIN_WIDTH || h < WindowState.MIN_HEIGHT || w > 8192 || h > 8192)
        {
            return false;
        }
        size = (w, h);
        return true;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
        Log.Dispose();
        _data.Dispose();
    }
}
