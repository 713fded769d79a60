using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Keeps its object alive across scene changes, from the moment it starts.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => World.DontDestroyOnLoad(Node);
}
