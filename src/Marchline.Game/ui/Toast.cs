using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// A short one-line message ("Not Enough Gold") that pops up, rises and fades by itself. One message at a time:
/// while one is on screen or fading, new ones are dropped.
/// </summary>
public sealed class Toast : Component
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/Toast/Toast";

    /// <summary>
    /// Where the message appears and how far it rises (anchored y from the screen's middle): in the upper third,
    /// below the purse and above every window's buttons.
    /// </summary>
    public const float START_Y = 380f;
    public const float END_Y = 500f;

    public const float POP_DURATION = 0.3f;
    public const float HOLD_DURATION = 1f;
    public const float RISE_DURATION = 1f;
    public const float FADE_DURATION = 1.1f;

    // the toast made for this game, and the first message waiting while it loads, live in the game's context
    private static Toast? _Instance
    {
        get => GameContext.Current.Windows.Toast;
        set => GameContext.Current.Windows.Toast = value;
    }

    private static bool _loading
    {
        get => GameContext.Current.Windows.ToastLoading;
        set => GameContext.Current.Windows.ToastLoading = value;
    }

    private static string? _pending
    {
        get => GameContext.Current.Windows.ToastPending;
        set => GameContext.Current.Windows.ToastPending = value;
    }

    /// <summary>Canvas group of the whole toast, faded out at the end.</summary>
    public CanvasGroup Canvas = null!;

    /// <summary>The element that rises.</summary>
    public RectTransform Render = null!;

    /// <summary>The message text.</summary>
    public Label TxtContent = null!;

    /// <summary>A background element that stays hidden.</summary>
    public Node? Bg;

    /// <summary>A message is on screen (or fading) and blocks new ones.</summary>
    public bool IsStop;

    private Action? _rise;
    private Action? _faded;

    /// <summary>The toast on screen, if one has been made.</summary>
    public static Toast? Current => _Instance is { IsDestroyed: false } toast ? toast : null;

    /// <summary>The text of the message on screen, or empty when none is.</summary>
    public static string ShownText => Current is { IsStop: true } t ? t.TxtContent.Text : "";

    /// <summary>
    /// Shows <paramref name="content"/>. Every message shown this way blocks further ones until it has faded,
    /// whatever <paramref name="isStop"/> says.
    /// </summary>
    public static void Show(string content, bool isStop)
    {
        _ = isStop;
        ShowBot(content);
    }

    /// <summary>Shows <paramref name="content"/>, making the toast on the first request.</summary>
    public static void ShowBot(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Current is { } toast)
        {
            toast.AppearBot(content);
            return;
        }
        // the first message waits for the toast to load; any other meanwhile would be dropped on arrival anyway
        _pending ??= content;
        if (_loading)
        {
            return;
        }
        var world = World.Current ?? throw new InvalidOperationException("a toast needs a running world");
        _loading = true;
        var request = world.Resources.LoadTemplateAsync(TEMPLATE_PATH);
        request.Completed += OnLoaded;
    }

    private static void OnLoaded(ResourceRequest<Template?> request)
    {
        _loading = false;
        string? message = _pending;
        _pending = null;
        var world = World.Current;
        if (request.Result is null || world is null)
        {
            Log.Error($"the toast template \"{TEMPLATE_PATH}\" could not be loaded; the message is dropped");
            return;
        }
        var node = request.Result.Instantiate(world, Popups.PopupTop);
        var toast = node.GetComponentInChildren<Toast>(includeInactive: true);
        if (toast is null)
        {
            Log.Error($"\"{TEMPLATE_PATH}\" is not a toast; the message is dropped");
            node.Destroy();
            return;
        }
        _Instance = toast;
        if (message is not null)
        {
            toast.AppearBot(message);
        }
    }

    protected override void Awake()
    {
        if (Canvas is null || Render is null || TxtContent is null)
        {
            throw new InvalidOperationException($"the toast on \"{Name}\" was built without its Canvas, Render or TxtContent");
        }
        _rise = Rise;
        _faded = OnFaded;
        Canvas.Alpha = 0f;
        Bg?.SetActive(false);
    }

    /// <summary>Shows one message: pops the text in, holds it, then lets it rise and fade.</summary>
    public void AppearBot(string content)
    {
        Bg?.SetActive(false);
        if (IsStop)
        {
            return;
        }
        IsStop = true;
        Canvas.Alpha = 1f;
        TxtContent.Text = content;
        var text = TxtContent.Node;
        text.DoKill();
        text.LocalScale = Vector3.Zero;
        Render.AnchoredPosition = new Vector2(0f, START_Y);
        text.DoScale(1f, POP_DURATION).SetEase(Ease.OutBack);
        this.DoSomeThing(HOLD_DURATION, _rise);
    }

    private void Rise()
    {
        TramoTween.MoveAnchorY(Render, END_Y, RISE_DURATION);
        Canvas.DoFade(0f, FADE_DURATION).SetEase(Ease.InQuint).OnComplete(_faded);
    }

    private void OnFaded()
    {
        IsStop = false;
        Bg?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }
}
