namespace Marchline.Game;

/// <summary>Tags that road content carries on its trigger volumes and the crowd's triggers recognise.</summary>
public static class ColliderTag
{
    /// <summary>A gate group's shared volume.</summary>
    public const string GATE = "Gate";

    /// <summary>A single gate's own volume.</summary>
    public const string GATE_CHILD = "GateChild";

    /// <summary>An enemy's hit volume.</summary>
    public const string ENEMY = "Enemy";

    public const string FINISH_POINT = "FinishPoint";

    public const string FINISH_HOUSE = "FinishHouse";

    /// <summary>Each finish pillar.</summary>
    public const string PILLAR = "Pillar";

    /// <summary>Each saw.</summary>
    public const string SAW = "Saw";
}
