using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The working copy of an enemy's authored values.</summary>
public sealed class EnemyStatsManager : Component
{
    internal EnemyData _data = new();

    public float currentDeadDuration;
    public int health;
    public int goldEarn;
    public float moveSpeed;
    public float rangeDetect;

    /// <summary>Copies all five values from the data.</summary>
    public void Init()
    {
        currentDeadDuration = _data.deadDuration;
        health = _data.health;
        goldEarn = _data.goldEarn;
        moveSpeed = _data.moveSpeed;
        rangeDetect = _data.rangeDetect;
    }

    public EnemyData GetData() => _data;
}
