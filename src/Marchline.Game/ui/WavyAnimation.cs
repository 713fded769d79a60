using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Bobbing: up by <see cref="offset"/> and back down, forever.</summary>
public sealed class WavyAnimation : Component
{
    public float offset = 5f;
    public float duration = 0.5f;

    /// <summary>The height it bobs from, read when it starts.</summary>
    public float originY;

    private Tween _tween;

    protected override void Start()
    {
        originY = Node.LocalPosition.Y;
        _tween = Node.DoLocalMoveY(originY + offset, duration).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => _tween.Kill();
}
