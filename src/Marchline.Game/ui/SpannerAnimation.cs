/*
 * Turns its node about z in an endless chain of tweens while the component is enabled. Enabling
 * starts the first turn, and each finished tween calls back to flip the direction, read the next
 * settings and start the next turn. Disabling ends the chain and restores the rotation saved on
 * enabling.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A wrench turning a bolt: 45° forward and back, with an extra quarter turn after some returns.</summary>
public sealed class SpannerAnimation : Component
{
    public const float QUARTER_TURN_DURATION = 0.1f;

    public float durationDo = 1f;
    public float durationUndo = 1f;
    public Ease easeDo = Ease.Linear;
    public Ease easeUndo = Ease.Linear;
    public float angleDo = 45f;
    public float angleUndo;
    public int countSpanner = 1;

    // working values of the turn under way
    public float duration;
    public Ease ease;
    public float angle;
    public int direction = 1;
    public Quaternion rotationOrigin = Quaternion.Identity;

    private Tween _tween;
    private Action? _change;
    private Action? _afterQuarter;

    protected override void OnEnable()
    {
        _change ??= Change;
        _afterQuarter ??= FetchAndRotate;
        rotationOrigin = Node.LocalRotation;
        FetchAndRotate();
    }

    private void FetchAndRotate()
    {
        FetchSettings();
        Rotate();
    }

    /// <summary>
    /// C#'s % keeps the sign, so -30 stays -30 and is lifted to 330.
    /// </summary>
    private float CurrentZ()
    {
        float z = Node.LocalEulerAngles.Z % 360f;
        return z < 0f ? z + 360f : z;
    }

    /// <summary>
    /// Targets build on the present angle, so quarter turns add up: from 90 the forward turn aims
    /// at 135, and the return at 0 + 135 - 45 = 90.
    /// </summary>
    private void FetchSettings()
    {
        float z = CurrentZ();
        if (direction > 0)
        {
            duration = durationDo;
            ease = easeDo;
            angle = angleDo + z;
        }
        else
        {
            duration = durationUndo;
            ease = easeUndo;
            angle = angleUndo + z - angleDo;
        }
    }

    private void Rotate()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _tween = Node.DoLocalRotate(new Vector3(0f, 0f, angle), duration).SetEase(ease).OnComplete(_change);
    }

    private void Change()
    {
        // Stops the chain when a tween completes on a disabled component.
        if (!IsActiveAndEnabled)
        {
            return;
        }
        bool undoFinished = direction < 0;
        direction = -direction;
        if (undoFinished)
        {
            // Odd counts add the quarter turn: the first return (1) does, the second (2) doesn't,
            // the third does.
            int before = countSpanner;
            countSpanner++;
            if (before % 2 == 1)
            {
                float z = CurrentZ();
                _tween = Node.DoLocalRotate(new Vector3(0f, 0f, z + 90f), QUARTER_TURN_DURATION).SetEase(ease).OnComplete(_afterQuarter);
                return;
            }
        }
        FetchAndRotate();
    }

    protected override void OnDisable()
    {
        _tween.Kill(complete: true);
        countSpanner = 1;
        // Written after the tween has ended, so the saved rotation is what remains.
        Node.LocalRotation = rotationOrigin;
    }
}
