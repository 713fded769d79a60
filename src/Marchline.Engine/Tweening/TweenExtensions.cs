using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// Tweens of nodes and interface elements. Each is targeted at what it moves, so
/// <see cref="TweenEngine.KillTweensOf"/> (or <see cref="DoKill(Node, bool)"/>) stops them; node tweens are
/// linked to their node and die with it. Axis tweens write only their axis, so two of them can move one
/// node at once. Interface elements that are components are linked to their node the same way.
/// </summary>
public static class TweenExtensions
{
    // ---------- position ----------

    public static Tween DoMove(this Node node, Vector3 end, float duration) => Engine(node).NodeTween(node, NodeProperty.Position, -1, end, duration);

    public static Tween DoMoveX(this Node node, float x, float duration) => Engine(node).NodeTween(node, NodeProperty.Position, 0, new Vector3(x, 0f, 0f), duration);

    public static Tween DoMoveY(this Node node, float y, float duration) => Engine(node).NodeTween(node, NodeProperty.Position, 1, new Vector3(0f, y, 0f), duration);

    public static Tween DoMoveZ(this Node node, float z, float duration) => Engine(node).NodeTween(node, NodeProperty.Position, 2, new Vector3(0f, 0f, z), duration);

    public static Tween DoLocalMove(this Node node, Vector3 end, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalPosition, -1, end, duration);

    public static Tween DoLocalMoveX(this Node node, float x, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalPosition, 0, new Vector3(x, 0f, 0f), duration);

    public static Tween DoLocalMoveY(this Node node, float y, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalPosition, 1, new Vector3(0f, y, 0f), duration);

    public static Tween DoLocalMoveZ(this Node node, float z, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalPosition, 2, new Vector3(0f, 0f, z), duration);

    /// <summary>Moves to a world position in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween DoJump(this Node node, Vector3 end, float power, int jumps, float duration)
    {
        if (jumps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "a jump needs at least one hop");
        }
        var t = Engine(node).NodeTween(node, NodeProperty.Jump, -1, end, duration);
        t.Core!.JumpPower = power;
        t.Core.JumpCount = jumps;
        return t;
    }

    // ---------- scale ----------

    public static Tween DoScale(this Node node, Vector3 end, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalScale, -1, end, duration);

    public static Tween DoScale(this Node node, float end, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalScale, -1, new Vector3(end), duration);

    public static Tween DoScaleX(this Node node, float x, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalScale, 0, new Vector3(x, 0f, 0f), duration);

    public static Tween DoScaleY(this Node node, float y, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalScale, 1, new Vector3(0f, y, 0f), duration);

    public static Tween DoScaleZ(this Node node, float z, float duration) => Engine(node).NodeTween(node, NodeProperty.LocalScale, 2, new Vector3(0f, 0f, z), duration);

    // ---------- rotation (Euler degrees) ----------

    /// <summary>Turns the node's world rotation to Euler angles in degrees.</summary>
    public static Tween DoRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Engine(node).NodeTween(node, NodeProperty.Rotation, -1, euler, duration);
        t.Core!.RotateMode = mode;
        return t;
    }

    /// <summary>Turns the node's local rotation to Euler angles in degrees.</summary>
    public static Tween DoLocalRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Engine(node).NodeTween(node, NodeProperty.LocalRotation, -1, euler, duration);
        t.Core!.RotateMode = mode;
        return t;
    }

    /// <summary>Kills (or completes, then kills) the tweens targeted at this node; returns how many.</summary>
    public static int DoKill(this Node node, bool complete = false) => Engine(node).KillTweensOf(node, complete);

    // ---------- interface elements ----------

    public static Tween DoFade(this IFadable target, float alpha, float duration) =>
        Subject(target, TweenAccess.Fade, TweenValueKind.Float, -1, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static Tween DoColor(this IColored target, Color color, float duration) =>
        Subject(target, TweenAccess.Color, TweenValueKind.Color, -1, new Vector4(color.R, color.G, color.B, color.A), duration);

    /// <summary>Fades the alpha of the colour only, leaving red, green and blue free.</summary>
    public static Tween DoFadeColor(this IColored target, float alpha, float duration) =>
        Subject(target, TweenAccess.ColorAlpha, TweenValueKind.Float, -1, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static Tween DoAnchorPos(this IAnchored target, Vector2 end, float duration) =>
        Subject(target, TweenAccess.Anchored, TweenValueKind.Vector2, -1, new Vector4(end, 0f, 0f), duration);

    public static Tween DoAnchorPosX(this IAnchored target, float x, float duration) =>
        Subject(target, TweenAccess.Anchored, TweenValueKind.Vector2, 0, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween DoAnchorPosY(this IAnchored target, float y, float duration) =>
        Subject(target, TweenAccess.Anchored, TweenValueKind.Vector2, 1, new Vector4(0f, y, 0f, 0f), duration);

    private static TweenEngine Engine(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.World.Tweens;
    }

    /// <summary>An element that is a component tweens in its node's world and dies with its node.</summary>
    private static Tween Subject(object target, TweenAccess access, TweenValueKind kind, int axis, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Component { IsDestroyed: false } component)
        {
            var node = component.Node;
            var t = node.World.Tweens.SubjectTween(target, access, kind, axis, end, duration);
            t.Core!.LinkNode = node;
            return t;
        }
        var engine = World.Current?.Tweens ?? throw new InvalidOperationException("no world is running");
        return engine.SubjectTween(target, access, kind, axis, end, duration);
    }
}
