using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A hopping icon: up and a little larger, down and back to size, a pause, and again.</summary>
public sealed class JumpAnimation : Component
{
    public float delay;
    public float offset = 20f;
    public float duration = 0.7f;
    public float offsetScale = 1.2f;
    public Ease easeOut = Ease.OutQuart;
    public Ease easeIn = Ease.InOutBack;

    /// <summary>The wait under way (before the first hop, and between hops).</summary>
    public Tween sequence;

    private Tween _height;
    private Tween _scale;
    private Action? _up;
    private Action? _down;
    private Action? _landed;

    protected override void OnEnable()
    {
        _up ??= Up;
        _down ??= Down;
        _landed ??= Landed;
        Node.LocalPosition = Vector3.Zero;
        sequence = World.Tweens.DelayedCall(delay, _up).SetTarget(this);
    }

    private void Up()
    {
        _height = Node.DoLocalMoveY(offset, duration * 0.5f).SetEase(easeOut).OnComplete(_down);
        _scale = Node.DoScale(offsetScale, duration * 0.5f);
    }

    private void Down()
    {
        _height = Node.DoLocalMoveY(0f, duration * 0.5f).SetEase(easeIn).OnComplete(_landed);
        _scale = Node.DoScale(1f, duration * 0.5f);
    }

    private void Landed() => sequence = World.Tweens.DelayedCall(duration, _up!).SetTarget(this);

    protected override void OnDisable()
    {
        sequence.Kill();
        _height.Kill();
        _scale.Kill();
    }
}
