using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A spinner: ten full turns a second, for as long as it exists.</summary>
public sealed class TurnAroundAnimation : Component
{
    public const float TURN_DURATION = 0.1f;

    /// <summary>The endless turn.</summary>
    public Tween run;

    protected override void Start() =>
        run = Node.DoLocalRotate(new Vector3(0f, 0f, 360f), TURN_DURATION, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);

    protected override void OnDestroy() => run.Kill();
}
