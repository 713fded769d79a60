using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A scene component that carries no state; content places it where scenes expect it.</summary>
public sealed class EnumState : Component
{
}
