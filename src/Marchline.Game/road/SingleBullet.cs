using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A crowd unit's shot: homes on the crowd's target when it has one, otherwise flies straight down the road.</summary>
public sealed class SingleBullet : BaseBullet
{
    internal Node? _target;

    protected override void Update()
    {
        base.Update();
        _target = _manager?.GetTargetForPlayer();
        float step = moveSpeed * Time.DeltaTime;
        if (_target is not null)
        {
            var offset = _target.Position - Node.Position;
            float length = offset.Length();
            var direction = length > 0.00001f ? offset / length : Vector3.Zero;
            Node.Position += direction * step;
        }
        else
        {
            Node.Position += Vector3.UnitZ * step;
        }
    }
}
