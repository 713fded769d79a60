using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Everything one game holds for its whole life outside its scene: the run's lists and flags, the interface
/// flags and manager slots, the windows, the audio, the save, the scene and screen shape, and the host's
/// services. The class-wide members of the game (<c>GameStatics.IsAnimating</c>, <c>Popups.Stacks</c>,
/// <c>Platform.FileSystem</c>, ...) read and write the current instance.
/// </summary>
/// <remarks>
/// The game itself runs on <see cref="Shared"/>. A test or a tool that runs several games side by side enters
/// a fresh instance for its flow of work with <see cref="Enter"/>; threads and tasks that flow starts inherit
/// it. New class-wide state of the game belongs in one of the groups here, never in a static field.
/// </remarks>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> s_entered = new();

    // Set once, before the first context is entered anywhere in the process: until then (and always in the
    // game itself) reading the current context is a plain field read, not an ambient lookup.
    private static volatile bool s_anyEntered;

    public GameContext()
        : this(new EngineContext())
    {
    }

    private GameContext(EngineContext engine) => Engine = engine;

    /// <summary>The instance in use where none has been entered: the game's own.</summary>
    public static GameContext Shared { get; } = new(EngineContext.Shared);

    /// <summary>The entered instance of this flow of work, else <see cref="Shared"/>. Reading it allocates nothing.</summary>
    public static GameContext Current => s_anyEntered ? s_entered.Value ?? Shared : Shared;

    /// <summary>The engine's ambient state (current world, log sink) that goes with this game.</summary>
    public EngineContext Engine { get; }

    public RunState Run { get; } = new();

    public UiState Ui { get; } = new();

    public WindowState Windows { get; } = new();

    public AudioState Audio { get; } = new();

    public SaveState Save { get; } = new();

    public ScreenState Screen { get; } = new();

    public ServiceState Services { get; } = new();

    /// <summary>
    /// Makes <paramref name="context"/> and its engine state current for this flow of work until the scope is
    /// disposed, when the ones current before come back.
    /// </summary>
    public static Scope Enter(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        s_anyEntered = true;
        var scope = new Scope(s_entered.Value, EngineContext.Enter(context.Engine));
        s_entered.Value = context;
        return scope;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly GameContext? _previous;
        private readonly EngineContext.Scope _engine;

        internal Scope(GameContext? previous, EngineContext.Scope engine)
        {
            _previous = previous;
            _engine = engine;
        }

        public void Dispose()
        {
            s_entered.Value = _previous;
            _engine.Dispose();
        }
    }

    /// <summary>The run hub's subscriber lists and flags (<see cref="GameStateManager"/>).</summary>
    public sealed class RunState
    {
        internal readonly HandlerList<Action> OnInitGame = new();
        internal readonly HandlerList<Action> OnGameStart = new();
        internal readonly HandlerList<Action<bool>> OnEndGame = new();
        internal readonly HandlerList<Action> OnEndGameDelayCall = new();

        public bool IsGameStart { get; internal set; }

        public bool IsInFinishPhaseHitPillar { get; internal set; }

        public bool IsInFinishPhaseBoss { get; internal set; }

        public Action<bool>? ResultScreenOpener { get; set; }
    }

    /// <summary>Interface flags no screen owns (<see cref="GameStatics"/>) and the managers' slots (<see cref="Singleton{T}"/>).</summary>
    public sealed class UiState
    {
        public bool IsAnimating { get; set; }

        public bool IsShowRedDot { get; set; } = true;

        /// <summary>The colour-blind-safe palette switch (<see cref="Palette"/>); none until first read from the preferences.</summary>
        public bool? ColourBlindPalette { get; set; }

        /// <summary>The common window scale of <see cref="AnimationHelper"/>.</summary>
        public float Multiply { get; set; } = 1f;

        /// <summary>One slot per manager class.</summary>
        public TypeSlots Singletons { get; } = new();
    }

    /// <summary>The window stack, the screen layers and the windows made once per game.</summary>
    public sealed class WindowState
    {
        // room for every window open at once, so that opening one grows nothing
        public List<Popups> Stacks { get; } = new(8);

        public bool StackIgnore { get; set; }

        internal bool IsSetStacks;
        internal Node? Popup3;
        internal Node? PopupTop;
        internal Node? CanvasPopup4;
        internal Node? CanvasFX;

        internal Toast? Toast;
        internal bool ToastLoading;
        internal string? ToastPending;

        internal PopupResult? PopupResult;

        internal PopupRating? PopupRating;

        internal PopupShop? PopupShop;

        internal FxCurrency? FxCurrency;

        /// <summary>Rewarded-video cards on screen.</summary>
        internal int VideoCardsShowing;

        /// <summary>One slot per window class, for windows that keep their one instance.</summary>
        public TypeSlots Instances { get; } = new();
    }

    /// <summary>The sound player's volumes and music (<see cref="SoundPlayer"/>) and the vibration's failure note.</summary>
    public sealed class AudioState
    {
        internal float MusicVolume = 1f;
        internal float SoundsVolume = 1f;
        internal float InterfaceSoundsVolume = 1f;
        internal AudioClip? Music;
        internal float MusicClipVolume;
        internal bool OutputFailureLogged;
        internal bool VibrationFailureLogged;
    }

    /// <summary>The save model and how it was loaded (<see cref="DataGameSave"/>).</summary>
    public sealed class SaveState
    {
        public DataGameModel Data { get; set; } = null!;

        internal bool IsInit;

        public IClock? Clock { get; set; }

        public TimeZoneInfo LocalTimeZone { get; set; } = TimeZoneInfo.Local;

        public SafeLoadResult LastLoadResult { get; internal set; }

        /// <summary>Where saves go: at once by default; the desktop game writes off its frame loop.</summary>
        public SaveWriter Writer { get; set; } = SaveWriter.Immediate();

        internal int Mended;
        internal bool BackupTrusted;
        internal long LastSaveNumber;
        internal bool NoticeTaken;
        internal int FailuresNoticed;

        /// <summary>Why the data directory cannot be written, when the host found it so at start; else none.</summary>
        public string? StorageProblem { get; set; }
    }

    /// <summary>The scene asked for, the screen's shape class and the application's focus (<see cref="Scenes"/>, <see cref="FitReso"/>, <see cref="ApplicationEvents"/>).</summary>
    public sealed class ScreenState
    {
        public SceneName Scene { get; internal set; } = SceneName.Loading;

        /// <summary>When the last scene change was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp; 0 before any).</summary>
        public long SceneChangedAt { get; internal set; }

        internal bool IS_245_9;
        internal bool IS_9_18;
        internal bool IS_185_9;
        internal bool IS_21_9;
        internal bool IS_195_9;
        internal bool IS_IHONE_X;
        internal bool IS_IPHONE_5S_BELOW;
        internal bool IS_IPAD;
        internal bool IS_TABLET_10_INCH;
        internal bool IS_TABLET_7_INCH;

        internal readonly List<IApplicationFocusHandler> FocusHandlers = [];
        internal readonly List<IApplicationPauseHandler> PauseHandlers = [];
        internal readonly List<IApplicationQuitHandler> QuitHandlers = [];
        internal float TimeScaleBeforeAway = 1f;
        internal World? AwayWorld;
    }

    /// <summary>What the host supplies: the platform services (<see cref="Platform"/>), the ad settings and the links.</summary>
    public sealed class ServiceState
    {
        internal IFileSystem? FileSystem;
        internal IKeyValueStore? KeyValueStore;
        internal ISoundPlayer? SoundPlayer;
        internal ICloudServices? CloudServices;
        internal IVibrationService? Vibration;
        internal IAdMediation? AdMediation;
        internal IReviewService? ReviewService;
        internal IDeviceInfo? Device;
        internal IGameWindow? Window;

        // analytics' names with a number, made once each (AnalyticsManager)
        internal readonly Dictionary<(string, int), string> NumberedEvents = new(64);

        public AdSettings AdSettings { get; set; } = new("", "");

        public GameLinks Links { get; set; } = new("", "", "");
    }
}
