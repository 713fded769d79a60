using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The game's own rating window: its rate button opens the game's store page and ends the prompting for good;
/// its close button only closes it (prompting goes on at the growing gaps).
/// </summary>
public sealed class PopupRating : Popups
{
    public const string PATH = "Prefabs/Popups/Rating/Popup Rating";

    /// <summary>The element names the keyboard and element queries use for the two buttons.</summary>
    public const string RATE_BUTTON = "RatingRate";
    public const string CLOSE_BUTTON = "RatingClose";

    internal static PopupRating? _Instance
    {
        get => GameContext.Current.Windows.PopupRating;
        set => GameContext.Current.Windows.PopupRating = value;
    }

    internal ButtonCustom? _btnRate;
    internal ButtonCustom? _btnClose;

    private Action? _onClosed;

    /// <summary>The window, once made.</summary>
    public static PopupRating? Instance => _Instance is { } popup && IsLive(popup) ? popup : null;

    /// <summary>The window is on screen (showing, or still opening or closing).</summary>
    public static bool IsShowing => Instance is { } popup && popup.Root.Alpha > 0f && popup.Panel.Node.ActiveInHierarchy;

    /// <summary>Makes the window with the scene, out of sight, so that the first prompt builds nothing.</summary>
    public static void Prepare()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupRating>(PATH, CanvasPopup4);
            _Instance.HideUnshown();
        }
    }

    /// <summary>Makes the window the first time (on the rating layer), then shows it.</summary>
    public static void Show()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupRating>(PATH, CanvasPopup4);
        }
        _Instance!.Appear();
    }

    public override void NextStep(object? value)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        // made with the window, not at its first close
        _onClosed ??= DisappearBase;
    }

    /// <summary>The base appearance, then the scale-half show at speed 3.</summary>
    public override void Appear()
    {
        AppearBase();
        PlayShowScaleHalf();
    }

    /// <summary>The scale-half close at speed 2, then the base disappearance.</summary>
    public override void Disappear()
    {
        _onClosed ??= DisappearBase;
        PlayCloseScaleHalf(_onClosed);
    }

    /// <summary>The base disable, then the background and the body hidden.</summary>
    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    /// <summary>The rate button: rated for good, the store page opened, the window closed.</summary>
    public void OnRate()
    {
        if (GameStatics.IsAnimating)
        {
            return;
        }
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Btn_Click);
        DataHelper.SetBool(DataHelper.KEY_IS_RATED, true);
        try
        {
            Platform.Device.OpenUrl(GameLinks.Current.StorePage);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open the store page ({e.GetType().Name}: {e.Message})");
        }
        Disappear();
    }

    /// <summary>The close button: logged, and the window closed.</summary>
    public void OnClose()
    {
        if (GameStatics.IsAnimating)
        {
            return;
        }
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Btn_Click);
        AnalyticsManager.Tracking(AnalyticsManager.CLICK_RATING_POPUP);
        Disappear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }
}
