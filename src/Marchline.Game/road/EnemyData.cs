namespace Marchline.Game;

/// <summary>The authored values of an enemy or a saw; the enemy copies them at every set-up.</summary>
public sealed class EnemyData
{
    /// <summary>Road units per second for walkers; spin or slide speed for saws.</summary>
    public float moveSpeed;

    /// <summary>Distance to the crowd at which a walker starts walking.</summary>
    public float rangeDetect;

    /// <summary>Seconds a corpse stays before it is removed; 0 or less keeps it for the rest of the run.</summary>
    public float deadDuration;

    /// <summary>Hits it takes.</summary>
    public int health;

    /// <summary>Gold paid into the run's total when it is shot dead.</summary>
    public int goldEarn;
}
