namespace Marchline.Game;

/// <summary>Lifecycle state of the crowd (which uses only Ready and Ingame) and of every enemy.</summary>
public enum EntityState
{
    /// <summary>Idle, not acting.</summary>
    Ready = 0,

    /// <summary>Acting.</summary>
    Ingame = 1,

    Dead = 2,
}
