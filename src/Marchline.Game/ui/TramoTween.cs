using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Moves an interface element's anchored position along one axis, linearly, with a <see cref="TramoTweenAction"/>.</summary>
public static class TramoTween
{
    /// <summary>Anchored x from where it is to <paramref name="To"/> in <paramref name="duration"/> seconds; y is left alone.</summary>
    public static TramoTweenAction MoveAnchorX(RectTransform element, float To, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        var tween = TramoTweenAction.AddTweenAction(element.Node, x =>
        {
            var p = element.AnchoredPosition;
            element.AnchoredPosition = new Vector2(x, p.Y);
        }, new Vector2(element.AnchoredPosition.X, To), duration);
        tween.onFinish = onComplete;
        return tween;
    }

    /// <summary>Anchored y from where it is to <paramref name="To"/> in <paramref name="duration"/> seconds; x is left alone.</summary>
    public static TramoTweenAction MoveAnchorY(RectTransform element, float To, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        var tween = TramoTweenAction.AddTweenAction(element.Node, y =>
        {
            var p = element.AnchoredPosition;
            element.AnchoredPosition = new Vector2(p.X, y);
        }, new Vector2(element.AnchoredPosition.Y, To), duration);
        tween.onFinish = onComplete;
        return tween;
    }
}
