using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The full-screen card a desktop stand-in for the ad network shows as its rewarded video: a short animation,
/// a countdown, and a close control that can be used at any time. The reward is earned when the countdown
/// reaches zero; closing before that earns nothing. It counts in real seconds, as a video plays on regardless
/// of the game's time scale, and stands still while the player is away from the game, as a video does when its
/// application goes to the background.
/// </summary>
public sealed class RewardedVideoCard : Component
{
    public const string TEMPLATE_PATH = "Prefabs/Ads/Rewarded Video";
    public const string CLOSE_NAME = "AdClose";
    public const string EARNED_TEXT = "Reward earned! Close to collect";

    private const int MAX_CACHED_SECONDS = 3600;

    /// <summary>Full width of the progress bar in reference pixels.</summary>
    public const float PROGRESS_WIDTH = 820f;

    // cards on screen in this game (its context)
    private static int _showing
    {
        get => GameContext.Current.Windows.VideoCardsShowing;
        set => GameContext.Current.Windows.VideoCardsShowing = value;
    }

    /// <summary>Whole canvas group of the card: shown while a video plays, and taking every touch.</summary>
    public CanvasGroup Root = null!;

    /// <summary>The countdown caption.</summary>
    public Label _txtCountdown = null!;

    /// <summary>The close control, usable from the first second.</summary>
    public ButtonCustom _btnClose = null!;

    /// <summary>The picture itself; a tap on it is a click on the advert.</summary>
    public ButtonCustom? _btnBody;

    /// <summary>The bar filling from the left as the video plays, if the card has one.</summary>
    public RectTransform? _progressFill;

    private readonly Dictionary<int, string> _captions = [];
    private float _remaining;
    private float _length;
    private int _shownSeconds = -1;
    private bool _playing;
    private bool _earned;
    private Action? _onCompleted;
    private Action? _onClicked;
    private Action? _onClosed;
    private Action? _close;
    private Action? _click;

    /// <summary>A card is on screen now.</summary>
    public static bool IsShowing => _showing > 0;

    /// <summary>Seconds left before the reward (0 once earned).</summary>
    public float Remaining => _remaining;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        if (Root is null || _txtCountdown is null || _btnClose is null)
        {
            throw new InvalidOperationException($"the video card on \"{Name}\" was built without its Root, countdown or close control");
        }
        _close = OnClose;
        _click = OnBodyClick;
        _btnClose.onClick = _close;
        if (_btnBody is not null)
        {
            _btnBody.onClick = _click;
        }
        Hide();
    }

    /// <summary>
    /// Shows the card. <paramref name="onCompleted"/> runs when the countdown of <paramref name="countdownSeconds"/>
    /// ends, <paramref name="onClicked"/> for a tap on the picture, <paramref name="onClosed"/> when the close
    /// control is used (once).
    /// </summary>
    public void Play(float countdownSeconds, Action onCompleted, Action onClicked, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        ArgumentNullException.ThrowIfNull(onClicked);
        ArgumentNullException.ThrowIfNull(onClosed);
        if (_playing)
        {
            throw new InvalidOperationException("the video card is already playing");
        }
        _onCompleted = onCompleted;
        _onClicked = onClicked;
        _onClosed = onClosed;
        _remaining = Math.Max(0f, countdownSeconds);
        _length = _remaining;
        _earned = false;
        _shownSeconds = -1;
        _playing = true;
        _showing++;
        // every caption made now, so the countdown itself allocates nothing
        int whole = (int)MathF.Min(MathF.Ceiling(_remaining), MAX_CACHED_SECONDS);
        for (int i = 0; i <= whole; i++)
        {
            Caption(i);
        }
        Node.SetActive(true);
        Root.Alpha = 1f;
        Root.Interactable = true;
        Root.BlocksRaycasts = true;
        ShowCountdown();
        if (_remaining <= 0f)
        {
            Earn();
        }
    }

    protected override void Update()
    {
        if (!_playing || _earned || ApplicationEvents.IsAway)
        {
            return;
        }
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            Earn();
            return;
        }
        ShowCountdown();
    }

    private void Earn()
    {
        _earned = true;
        _txtCountdown.Text = EARNED_TEXT;
        ShowProgress();
        _onCompleted?.Invoke();
    }

    private void ShowProgress()
    {
        if (_progressFill is null)
        {
            return;
        }
        float share = _length > 0f ? 1f - _remaining / _length : 1f;
        _progressFill.SizeDelta = new Vector2(PROGRESS_WIDTH * Math.Clamp(share, 0f, 1f), 0f);
    }

    private void ShowCountdown()
    {
        ShowProgress();
        int seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds)
        {
            return;
        }
        _shownSeconds = seconds;
        _txtCountdown.Text = Caption(seconds);
    }

    private string Caption(int seconds)
    {
        if (!_captions.TryGetValue(seconds, out var caption))
        {
            caption = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
            _captions.Add(seconds, caption);
        }
        return caption;
    }

    private void OnBodyClick()
    {
        if (_playing)
        {
            _onClicked?.Invoke();
        }
    }

    private void OnClose()
    {
        if (!_playing)
        {
            return;
        }
        var closed = _onClosed;
        Hide();
        closed?.Invoke();
    }

    private void Hide()
    {
        if (_playing)
        {
            _playing = false;
            _showing--;
        }
        _onCompleted = null;
        _onClicked = null;
        _onClosed = null;
        Root.Alpha = 0f;
        Root.Interactable = false;
        Root.BlocksRaycasts = false;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_playing)
        {
            _playing = false;
            _showing--;
        }
    }
}
