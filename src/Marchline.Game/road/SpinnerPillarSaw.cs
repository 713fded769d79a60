/*
 * Turns up to two nodes about their own Y axes every frame, at speeds that Init takes from the
 * stats and Restore sets back to zero, so the parts stand still until Init runs again. Restore
 * also returns both nodes to their recorded rotation; either node may be null and is then skipped.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A post that turns an arm around with a spinning blade at its end.</summary>
public sealed class SpinnerPillarSaw : EnemyBase
{
    internal float _currentPillarRotateSpeed;
    internal float _currentSawRotateSpeed;
    internal Node? _pillar;
    internal Node? _saw;

    // the arm's and the blade's turns as built, taken at their first time out of the pool
    private Quaternion? _pillarRest;
    private Quaternion? _sawRest;

    public override void Init(PlayerManager player)
    {
        base.Init(player);
        _currentPillarRotateSpeed = _statsManager.moveSpeed;
        _currentSawRotateSpeed = _statsManager.moveSpeed;
    }

    protected override void Restore()
    {
        base.Restore();
        _currentPillarRotateSpeed = 0f;
        _currentSawRotateSpeed = 0f;
        if (_pillar is not null)
        {
            // Recorded only while still null, so turns that Update adds later never become the
            // rest pose.
            _pillarRest ??= _pillar.LocalRotation;
            _pillar.LocalRotation = _pillarRest.Value;
        }
        if (_saw is not null)
        {
            _sawRest ??= _saw.LocalRotation;
            _saw.LocalRotation = _sawRest.Value;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_pillar is not null)
        {
            // The speed is in degrees per second: 90 with a dt of 0.02 adds 1.8 degrees to the
            // current turn.
            _pillar.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _currentPillarRotateSpeed * dt * MathUtil.Deg2Rad);
        }
        if (_saw is not null)
        {
            float degrees = _currentSawRotateSpeed * IdleSaw.SPIN_FACTOR * dt;
            _saw.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
        }
    }

    public override void OnCollideWithPlayer(PlayerBase player) => player.OnHitEnemy();
}
