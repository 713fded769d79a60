using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The standard way a window opens and closes (a short scale and fade) and the instant show and hide of the
/// windows that do without. While a scale-half animation runs, <see cref="GameStatics.IsAnimating"/> is set.
/// </summary>
public static class AnimationHelper
{
    /// <summary>A common scale factor for windows; it is 1 and nothing changes it.</summary>
    public static float multiply
    {
        get => GameContext.Current.Ui.Multiply;
        set => GameContext.Current.Ui.Multiply = value;
    }

    public const float SHOWN_FROM_SCALE = 0.75f;

    /// <summary>Switches the background, the window body and its canvas group's object on or off at once.</summary>
    public static void EnablePopupShow(bool isEnable, UIImage? background, Node? popup, CanvasGroup? canvasGroup)
    {
        background?.Node.SetActive(isEnable);
        popup?.SetActive(isEnable);
        canvasGroup?.Node.SetActive(isEnable);
    }

    /// <summary>
    /// Opens a window: it appears at 75 % size and transparent over its background, fades in over 0.3 ÷ speed
    /// seconds and grows to full size over 1 ÷ speed seconds with an out-back ease after 0.25 ÷ speed seconds,
    /// all after a first wait of 0.05 ÷ speed real seconds. When it has grown, <paramref name="completeCallback"/>
    /// runs and <see cref="GameStatics.IsAnimating"/> is cleared.
    /// </summary>
    public static void AnimatePopupShowScaleHalf(Component owner, UIImage? background, Node popup, CanvasGroup canvasGroup, float speed,
        Action? completeCallback, float multipleSuitIPhoneX, bool isFitMultiscreen)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(canvasGroup);
        CheckSpeed(speed);
        _ = multipleSuitIPhoneX;
        float s = speed;
        float m = isFitMultiscreen ? multiply : 1f;
        GameStatics.IsAnimating = true;
        // a newer animation of the same window takes over from one still running
        Stop(popup, canvasGroup);
        popup.SetActive(true);
        popup.LocalScale = new Vector3(SHOWN_FROM_SCALE * m);
        canvasGroup.Alpha = 0f;
        background?.Node.SetActive(true);
        var motion = MotionOf(owner);
        motion.Show(popup, canvasGroup, s, m, completeCallback);
        popup.World.Tweens.DelayedCall(0.05f / s, motion.StartShow).SetRealTime().SetTarget(popup).SetLink(popup);
    }

    /// <summary>
    /// Closes a window: it shrinks to 75 % in 0.3 ÷ speed seconds with an in-back ease while it fades out in
    /// 0.125 ÷ speed seconds after 0.175 ÷ speed seconds. When the fade ends <see cref="GameStatics.IsAnimating"/>
    /// is cleared, the body and the background are switched off, then <paramref name="completeCallback"/> runs.
    /// </summary>
    public static void AnimatePopupCloseScaleHalf(Component owner, UIImage? background, Node popup, CanvasGroup canvasGroup, float speed,
        Action? completeCallback, bool isFitMultiScreen)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(canvasGroup);
        CheckSpeed(speed);
        float s = speed;
        float m = isFitMultiScreen ? multiply : 1f;
        GameStatics.IsAnimating = true;
        Stop(popup, canvasGroup);
        popup.DoScale(SHOWN_FROM_SCALE * m, 0.3f / s).SetEase(Ease.InBack);
        var motion = MotionOf(owner);
        motion.Close(popup, background, completeCallback);
        canvasGroup.DoFade(0f, 0.125f / s).SetDelay(0.175f / s).OnComplete(motion.EndClose);
    }

    // a window keeps one set of steps for its animations, so opening and closing it makes nothing new;
    // a newer animation kills the older one's tweens first, so one set is enough
    private static Motion MotionOf(Component owner) => owner is Popups window ? window._motion ??= new Motion() : new Motion();

    internal sealed class Motion
    {
        private Node? _popup;
        private CanvasGroup? _canvasGroup;
        private UIImage? _background;
        private float _speed;
        private float _scale;
        private Action? _onShown;
        private Action? _onClosed;

        public readonly Action StartShow;
        public readonly Action EndShow;
        public readonly Action EndClose;

        public Motion()
        {
            StartShow = OnStartShow;
            EndShow = OnEndShow;
            EndClose = OnEndClose;
        }

        public void Show(Node popup, CanvasGroup canvasGroup, float speed, float scale, Action? onShown)
        {
            (_popup, _canvasGroup, _speed, _scale, _onShown) = (popup, canvasGroup, speed, scale, onShown);
        }

        public void Close(Node popup, UIImage? background, Action? onClosed)
        {
            (_popup, _background, _onClosed) = (popup, background, onClosed);
        }

        private void OnStartShow()
        {
            float s = _speed;
            _popup!.DoScale(_scale, 1f / s).SetEase(Ease.OutBack).SetDelay(0.25f / s).OnComplete(EndShow);
            _canvasGroup!.DoFade(1f, 0.3f / s);
        }

        private void OnEndShow()
        {
            var onShown = _onShown;
            onShown?.Invoke();
            GameStatics.IsAnimating = false;
        }

        private void OnEndClose()
        {
            GameStatics.IsAnimating = false;
            _popup!.SetActive(false);
            _background?.Node.SetActive(false);
            _onClosed?.Invoke();
        }
    }

    private static void Stop(Node popup, CanvasGroup canvasGroup)
    {
        popup.DoKill();
        popup.World.Tweens.KillTweensOf(canvasGroup);
    }

    private static void CheckSpeed(float speed)
    {
        if (!(speed > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a window animation needs a speed above 0");
        }
    }
}
