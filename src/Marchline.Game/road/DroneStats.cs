using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A marker on drone models; it holds nothing and does nothing.</summary>
public sealed class DroneStats : Component
{
}
