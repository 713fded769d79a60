using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The root of one road: its enemies and saws in road order, its segments and its finish.</summary>
public sealed class RoadManager : Component
{
    /// <summary>The living enemies and saws; an enemy takes itself off when it dies.</summary>
    internal List<EnemyBase> _listEnemy = [];

    internal List<RoadEntityManager> _listRoadEntity = [];

    internal RoadPillarController? _roadFinishController;

    /// <summary>Element 0 is the crowd: every enemy is set up with it, then the finish.</summary>
    public void Init(object?[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var player = (PlayerManager)data[0]!;
        InitEnemy(player);
        InitRoadFinish(player);
    }

    public void InitEnemy(PlayerManager player)
    {
        for (int i = 0; i < _listEnemy.Count; i++)
        {
            _listEnemy[i].Init(player);
        }
    }

    public void InitRoadFinish(PlayerManager player) => _roadFinishController?.Init(player);

    public List<EnemyBase> GetListEnemy() => _listEnemy;

    /// <summary>
    /// What the road took from the pools (gates, enemies, saws, pillars, the boss, the house, sceneries and the
    /// effects on them) goes back before the road is destroyed, for the next road to use.
    /// </summary>
    public void ReturnPooledParts() => World.Pool.DespawnUnder(Node);

    /// <summary>The road's finish section.</summary>
    public RoadPillarController? GetRoadFinish() => _roadFinishController;
}
