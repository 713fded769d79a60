using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The crowd's trigger: hands gates, the finish point and the finish house it touches the crowd.</summary>
public sealed class PlayerManagerColliderTrigger : Component
{
    internal PlayerManager _manager = null!;

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var tag = other.Node.Tag;
        if (tag == ColliderTag.GATE || tag == ColliderTag.FINISH_POINT || tag == ColliderTag.GATE_CHILD || tag == ColliderTag.FINISH_HOUSE)
        {
            other.Node.GetComponentInParent<ICollidable>()?.OnCollideWithPlayerManager(_manager);
        }
    }
}
