using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Marks a unit's body volume; it reacts to nothing.</summary>
public sealed class PlayerCollider : Component
{
}
