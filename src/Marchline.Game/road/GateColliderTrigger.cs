using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Marks a gate's trigger volume; it carries no state and reacts to nothing.</summary>
public sealed class GateColliderTrigger : Component
{
}
