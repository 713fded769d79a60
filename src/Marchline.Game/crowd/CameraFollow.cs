/*
 * Drives the camera from run events and a per-frame step. While enabled it listens to
 * GameStateManager: a set-up snaps the rig to its running offsets, a start eases the inner camera
 * into place, and LateUpdate then moves the rig through FollowPlayer. The current position and
 * rotation offsets are the shared state, written by Init and the finish branches and read by the
 * movement code. They start at zero, so a set-up has to come before the first followed frame.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The camera rig: follows the crowd along the road only (never sideways), smoothing its motion, and turns to
/// other offsets in the pillar and boss phases.
/// </summary>
public sealed class CameraFollow : Component
{
    public const float CHILD_MOVE_SECONDS = 2f;
    public const float PILLAR_MOVE_SECONDS = 1f;

    internal PlayerManager? _target;
    /// <summary>
    /// Used in two units: seconds of smoothing time in SmoothDamp, and the fraction turned per call
    /// in TurnTowardsOffset. Changing it alters both.
    /// </summary>
    internal float _smoothValueGameplay = 0.1f;

    /// <summary>Authored; not used.</summary>
    internal float _smoothValueFinal;

    internal Node _cameraChild = null!;
    internal Vector3 _offsetPositionCameraChildDefault;
    internal Vector3 _offsetPositionCameraChildGameStart;
    internal Vector3 _offsetPositionDefault;
    internal Vector3 _offsetRotationDefault;
    internal Vector3 _offsetPositionInFinishPhasePillar;
    internal Vector3 _offsetRotationInFinishPhasePillar;
    internal Vector3 _offsetPositionInFinishPhaseBoss;
    internal Vector3 _offsetRotationInFinishPhaseBoss;

    public Vector3 velocity;
    internal Vector3 _currentPositionOffset;
    internal Vector3 _currentRotationOffset;
    public bool isInitCameraFinish;

    private Action? _onInit;
    private Action? _onStart;
    private Tween _childMove;

    protected override void OnEnable()
    {
        _onInit ??= Init;
        _onStart ??= InitCameraChild;
        GameStateManager.AddOnInitGame(_onInit, true);
        GameStateManager.AddOnGameStartEvent(_onStart, true);
    }

    protected override void OnDisable()
    {
        // The lists keep duplicates, so each add needs its one removal; a leftover entry would run
        // Init twice per set-up.
        GameStateManager.AddOnInitGame(_onInit!, false);
        GameStateManager.AddOnGameStartEvent(_onStart!, false);
    }

    /// <summary>The rig's place at set-up: running offsets, the inner camera at its home position.</summary>
    public void Init()
    {
        _currentPositionOffset = _offsetPositionDefault;
        _currentRotationOffset = _offsetRotationDefault;
        float z = _target is null ? 0f : _target.Node.Position.Z;
        Node.Position = new Vector3(_currentPositionOffset.X, _currentPositionOffset.Y, z + _currentPositionOffset.Z);
        Node.Rotation = MathUtil.FromEuler(_currentRotationOffset);
        // A move still running from an earlier start would overwrite the home position set next.
        _childMove.Kill();
        _cameraChild.LocalPosition = _offsetPositionCameraChildDefault;
        // Leftover speed would make the next SmoothDamp carry the rig away from the place just
        // set.
        velocity = Vector3.Zero;
        isInitCameraFinish = false;
    }

    /// <summary>At the start of a run the inner camera eases back to its running place.</summary>
    public void InitCameraChild()
    {
        _childMove.Kill();
        _childMove = _cameraChild.DoLocalMove(_offsetPositionCameraChildGameStart, CHILD_MOVE_SECONDS).SetEase(Ease.OutCubic).SetLink(_cameraChild);
    }

    protected override void LateUpdate() => FollowPlayer();

    public void FollowPlayer()
    {
        if (_target is null || _target.stateManager.IsReady)
        {
            return;
        }
        // The flags are read every frame and the boss offsets, written last, win if both are set.
        // Nothing here restores the running offsets when a flag clears; that waits for Init.
        if (GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR)
        {
            _currentPositionOffset = _offsetPositionInFinishPhasePillar;
            _currentRotationOffset = _offsetRotationInFinishPhasePillar;
            TurnTowardsOffset();
        }
        if (GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
        {
            _currentPositionOffset = _offsetPositionInFinishPhaseBoss;
            _currentRotationOffset = _offsetRotationInFinishPhaseBoss;
            TurnTowardsOffset();
        }
        var target = new Vector3(_currentPositionOffset.X, _currentPositionOffset.Y, _target.Node.Position.Z + _currentPositionOffset.Z);
        Node.Position = SmoothDamp(Node.Position, target, ref velocity, _smoothValueGameplay, Time.DeltaTime);
    }

    private void TurnTowardsOffset()
    {
        var to = MathUtil.FromEuler(_currentRotationOffset);
        Node.Rotation = Nlerp(Node.Rotation, to, _smoothValueGameplay);
    }

    /// <summary>Moves the rig to the running offset's world position in one second, once.</summary>
    public void InitCameraPillar()
    {
        if (isInitCameraFinish)
        {
            return;
        }
        Node.DoMove(_currentPositionOffset, PILLAR_MOVE_SECONDS).SetLink(Node);
        isInitCameraFinish = true;
    }

    /// <summary>Normalised linear interpolation of two rotations along the shorter way, the factor clamped to [0, 1].</summary>
    internal static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        // A quaternion and its negative are the same rotation, and a negative dot means the blend
        // would take the longer way. For (0,0,0,1) and (0,0,0,-1) at 0.5 the unflipped blend would
        // be all zeros, which cannot be normalised.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    /// <summary>Critically damped smoothing towards <paramref name="target"/> with smoothing time <paramref name="smoothTime"/>.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x) without calling it: smoothing time 0.1 and a 0.02 s frame give
        // omega 20, x 0.4 and k about 0.670. A zero delta gives k 1, leaving position and velocity
        // unchanged.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * k;
        var result = target + (change + temp) * k;
        // A positive dot means the step went past the target: from 9 towards 10, a result of 10.5
        // gives 1 * 0.5 > 0, so it lands on 10 and stops.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            currentVelocity = Vector3.Zero;
        }
        return result;
    }
}
