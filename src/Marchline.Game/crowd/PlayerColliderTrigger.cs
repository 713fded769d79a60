using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A unit's trigger: hands enemies, saws and pillars it touches the unit.</summary>
public sealed class PlayerColliderTrigger : Component
{
    internal PlayerBase _base = null!;

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var tag = other.Node.Tag;
        if (tag == ColliderTag.ENEMY || tag == ColliderTag.PILLAR || tag == ColliderTag.SAW)
        {
            other.Node.GetComponentInParent<ICollidable>()?.OnCollideWithPlayer(_base);
        }
    }
}
