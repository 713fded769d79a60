using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A swinging tool: turns between two z angles forever, each way with its own time and ease.</summary>
public sealed class HammerAnimation : Component
{
    public float durationForward = 1f;
    public float durationBackward = 1f;
    public Ease easeForward = Ease.Linear;
    public Ease easeBackward = Ease.Linear;
    public float angleForward = 90f;
    public float angleBackward;

    // working values of the swing under way
    public float duration;
    public Ease ease;
    public float angle;
    public int direction = 1;
    public Quaternion rotationOrigin = Quaternion.Identity;

    private Tween _tween;
    private Action? _onSwung;

    protected override void OnEnable()
    {
        _onSwung ??= OnSwung;
        rotationOrigin = Node.LocalRotation;
        FetchSettings();
        Rotate();
    }

    private void FetchSettings()
    {
        if (direction > 0)
        {
            duration = durationForward;
            ease = easeForward;
            angle = angleForward;
        }
        else
        {
            duration = durationBackward;
            ease = easeBackward;
            angle = angleBackward;
        }
    }

    private void Rotate()
    {
        // a swing ending while the tool is being switched off starts no other
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _tween = Node.DoLocalRotate(new Vector3(0f, 0f, angle), duration).SetEase(ease).OnComplete(_onSwung);
    }

    private void OnSwung()
    {
        direction = -direction;
        FetchSettings();
        Rotate();
    }

    protected override void OnDisable()
    {
        _tween.Kill(complete: true);
        Node.LocalRotation = rotationOrigin;
    }
}
