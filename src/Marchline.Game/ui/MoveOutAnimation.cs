using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Which way <see cref="MoveOutAnimation"/> slides its element.</summary>
public enum DirectionMoveOut
{
    TOP = 0,
    RIGHT = 1,
    BOTTOM = 2,
    LEFT = 3,
}

/// <summary>Slides an element a fixed distance away on <see cref="Play"/>, and back at once on <see cref="Reset"/>.</summary>
public sealed class MoveOutAnimation : Component
{
    public DirectionMoveOut direction = DirectionMoveOut.TOP;
    public Ease ease = Ease.InBack;
    public float duration = 0.5f;
    public float offset = 100f;
    public float delay;

    /// <summary>Where the element started; (0, 0) means not recorded yet.</summary>
    public Vector2 positionOrigin;

    private Tween _tween;

    /// <summary>Slides the element <see cref="offset"/> further from where it is now, after <see cref="delay"/> seconds.</summary>
    public void Play()
    {
        var p = Node.LocalPosition;
        var here = new Vector2(p.X, p.Y);
        if (positionOrigin.LengthSquared() < 1e-10f)
        {
            positionOrigin = here;
        }
        var target = here + direction switch
        {
            DirectionMoveOut.TOP => new Vector2(0f, offset),
            DirectionMoveOut.RIGHT => new Vector2(offset, 0f),
            DirectionMoveOut.BOTTOM => new Vector2(0f, -offset),
            _ => new Vector2(-offset, 0f),
        };
        _tween = Node.DoLocalMove(new Vector3(target, 0f), duration).SetEase(ease).SetDelay(delay);
    }

    /// <summary>Stops the slide and puts the element back where it started, if that was recorded.</summary>
    public void Reset()
    {
        _tween.Kill();
        if (positionOrigin.LengthSquared() >= 1e-10f)
        {
            Node.LocalPosition = new Vector3(positionOrigin, Node.LocalPosition.Z);
        }
    }

    protected override void OnDestroy() => _tween.Kill();
}
