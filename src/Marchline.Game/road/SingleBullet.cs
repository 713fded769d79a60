using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A crowd unit's shot: homes on the crowd's target when it has one, otherwise flies straight down the road.</summary>
public sealed class SingleBullet : BaseBullet
{
    internal Node? _target;

    protected override void Update()
    {
        // some 25 shots fly every frame: the node, the frame's time and the shot's place are each read once
        var node = Node;
        float dt = node.World.Time.DeltaTime;
        Age(dt);
        var target = _manager?.GetTargetForPlayer();
        // stored only when it changed: a reference written every frame by every shot costs a write barrier each
        if (!ReferenceEquals(_target, target))
        {
            _target = target;
        }
        float step = moveSpeed * dt;
        var position = node.Position;
        if (target is not null)
        {
            var offset = target.Position - position;
            float length = offset.Length();
            var direction = length > 0.00001f ? offset / length : Vector3.Zero;
            node.Position = position + direction * step;
        }
        else
        {
            node.Position = position + Vector3.UnitZ * step;
        }
    }
}
