using Marchline.Engine;

namespace Marchline.Game;

public enum GateManagerType
{
    /// <summary>Each gate is met through its own volume.</summary>
    Once = 0,

    /// <summary>A pair behind one shared volume: the crowd uses exactly one of the two.</summary>
    Both = 1,
}

/// <summary>
/// A group of one or two gates side by side. A <see cref="GateManagerType.Both"/> pair routes the crowd's
/// single contact with the shared volume to the gate on the crowd's side; in a <see cref="GateManagerType.Once"/>
/// group every gate the crowd touches is used.
/// </summary>
public sealed class GateManager : Component, ICollidable
{
    /// <summary>The group's gates in order; for a pair, the left gate first.</summary>
    internal GateController[] gates = [];

    /// <summary>The volume spanning the whole group.</summary>
    internal Node? boxCollider;

    internal GateManagerType _type = GateManagerType.Both;

    // the group is set up once, on its first frame, when every gate's activity is known
    protected override void Start() => Init();

    /// <summary>Sets up the group and each of its gates.</summary>
    public void Init()
    {
        int active = 0;
        foreach (var g in gates)
        {
            if (g.Node.ActiveInHierarchy)
            {
                active++;
            }
        }
        if (active != gates.Length)
        {
            _type = GateManagerType.Once;
        }
        foreach (var g in gates)
        {
            g.Init(this);
        }
        boxCollider?.SetActive(_type == GateManagerType.Both);
    }

    public void OnCollideWithPlayerManager(PlayerManager player)
    {
        if (_type != GateManagerType.Both)
        {
            return;
        }
        float side = player.Node.Position.X - Node.Position.X;
        var gate = side <= 0f ? gates[0] : gates[1];
        gate.OnHitPlayer(player);
    }

    public void OnCollideWithPlayer(PlayerBase player)
    {
    }

    public bool IsHasOnceGate() => _type == GateManagerType.Once;
}
