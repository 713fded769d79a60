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
        popup.World.Tweens.DelayedCall(0.05f / s, () =>
        {
            popup.DoScale(m, 1f / s).SetEase(Ease.OutBack).SetDelay(0.25f / s).OnComplete(() =>
            {
                completeCallback?.Invoke();
                GameStatics.IsAnimating = false;
            });
            canvasGroup.DoFade(1f, 0.3f / s);
        }).SetRealTime().SetTarget(popup).SetLink(popup);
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
        canvasGroup.DoFade(0f, 0.125f / s).SetDelay(0.175f / s).OnComplete(() =>
        {
            GameStatics.IsAnimating = false;
            popup.SetActive(false);
            background?.Node.SetActive(false);
            completeCallback?.Invoke();
        });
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
