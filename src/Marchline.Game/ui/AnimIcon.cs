using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The kinds of <see cref="AnimIcon"/>; only <see cref="LeftRight"/> moves.</summary>
public enum TypeAnimIcon
{
    ShakeL = 0,
    Zoom = 1,
    ShakeC = 2,
    ZoomClaim = 3,
    MoveHeght = 4,
    Fade = 5,
    LeftRight = 6,
    Rotate = 7,
    TopDown = 8,
    LeftRightPause = 9,
}

/// <summary>An icon that swings sideways (<see cref="TypeAnimIcon.LeftRight"/>); the other kinds stay still.</summary>
public sealed class AnimIcon : Component, IApplicationFocusHandler
{
    public const float DEFAULT_DELAY = 0.5f;

    public TypeAnimIcon Type;
    public bool IsPlayStart = true;

    /// <summary>Seconds of one swing.</summary>
    public float Timedelay = DEFAULT_DELAY;

    /// <summary>The element that moves; the component's own node when none is set.</summary>
    public RectTransform? _rectTranform;

    /// <summary>The x position a <see cref="TypeAnimIcon.LeftRight"/> icon swings to.</summary>
    public float scale = 1.1f;

    /// <summary>The running swing.</summary>
    public Tween animTween;

    private Node Element => _rectTranform?.Node ?? Node;

    protected override void OnEnable() => CreateAnim();

    protected override void Start()
    {
        if (Timedelay <= 0f)
        {
            Timedelay = DEFAULT_DELAY;
        }
        if (IsPlayStart)
        {
            CreateAnim();
        }
    }

    /// <summary>Starts the swing from its beginning (making it the first time).</summary>
    public void CreateAnim()
    {
        StopAnim();
        if (animTween.IsActive)
        {
            animTween.Restart();
            return;
        }
        if (Type == TypeAnimIcon.LeftRight)
        {
            float seconds = Timedelay > 0f ? Timedelay : DEFAULT_DELAY;
            animTween = Element.DoLocalMoveX(scale, seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Pauses the swing and puts the icon back to its resting pose.</summary>
    public void StopAnim()
    {
        animTween.Pause();
        var element = Element;
        element.LocalScale = Vector3.One;
        element.LocalRotation = Quaternion.Identity;
        if (Type is TypeAnimIcon.TopDown or TypeAnimIcon.LeftRight)
        {
            element.LocalPosition = Vector3.Zero;
        }
    }

    protected override void OnDisable() => StopAnim();

    /// <summary>The application lost (false) or regained (true) focus.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            StopAnim();
        }
        else if (IsPlayStart)
        {
            CreateAnim();
        }
    }

    protected override void OnDestroy() => animTween.Kill();
}
