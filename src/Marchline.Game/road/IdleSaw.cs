using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A saw that stands in place with its blade spinning; it cannot be shot and never dies.</summary>
public sealed class IdleSaw : EnemyBase
{
    /// <summary>Degrees per second per unit of spin speed.</summary>
    public const float SPIN_FACTOR = 200f;

    /// <summary>The spinning blade.</summary>
    internal Node? _render;

    internal float _currentRotateSpeed;

    // the blade's turn as built, taken at its first time out of the pool
    private Quaternion? _bladeRest;

    public override void Init(PlayerManager player)
    {
        base.Init(player);
        _currentRotateSpeed = _statsManager.moveSpeed;
    }

    protected override void Restore()
    {
        base.Restore();
        _currentRotateSpeed = 0f;
        if (_render is not null)
        {
            _bladeRest ??= _render.LocalRotation;
            _render.LocalRotation = _bladeRest.Value;
        }
    }

    // saws run from the moment they exist and never take the base step
    protected override void Update()
    {
        if (World.SkipsLooks)
        {
            // the blade's spin is all its update does, and it is for the eye only
            Resting = true;
            return;
        }
        if (_render is not null)
        {
            float degrees = _currentRotateSpeed * SPIN_FACTOR * Time.DeltaTime;
            _render.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        }
    }

    public override void OnCollideWithPlayer(PlayerBase player) => player.OnHitEnemy();
}
