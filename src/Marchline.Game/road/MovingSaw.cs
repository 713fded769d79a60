using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A saw that slides from side to side between two world x bounds, its blade turning as it goes.</summary>
public sealed class MovingSaw : EnemyBase
{
    public float minX;
    public float maxX;
    public float currentSpeed;

    // the blade's turn as built, taken at its first time out of the pool
    private Quaternion? _bladeRest;

    public override void Init(PlayerManager player)
    {
        base.Init(player);
        currentSpeed = _statsManager.moveSpeed;
    }

    protected override void Restore()
    {
        base.Restore();
        currentSpeed = 0f;
        if (_renderManager is not null)
        {
            var blade = _renderManager.Node;
            _bladeRest ??= blade.LocalRotation;
            blade.LocalRotation = _bladeRest.Value;
        }
    }

    protected override void Update()
    {
        // the node and its place read once: nothing moves the saw between the read and the write
        var node = Node;
        float dt = node.World.Time.DeltaTime;
        var position = node.Position;
        float x = position.X;
        if (x < minX)
        {
            currentSpeed = _statsManager.moveSpeed;
        }
        else if (x > maxX)
        {
            currentSpeed = -_statsManager.moveSpeed;
        }
        node.Position = position + Vector3.UnitX * (currentSpeed * dt);
        if (_renderManager is not null && !node.World.SkipsLooks)
        {
            float degrees = currentSpeed * IdleSaw.SPIN_FACTOR * dt;
            var model = _renderManager.Node;
            model.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
        }
    }

    public override void OnCollideWithPlayer(PlayerBase player) => player.OnHitEnemy();
}
