using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

/// <summary>A game world with the road's templates registered, the gold tally and a road to put things on.</summary>
public abstract class RoadFixture : GameFixture
{
    protected RoadFixture()
    {
        RoadContent.Register(World.Resources);
        Currency = World.CreateNode("Currency").AddComponent<CurrencyUIManager>();
        var levels = World.CreateNode("Level", null, active: false);
        Levels = levels.AddComponent<LevelManager>();
        // no first set-up of its own: tests build what they need
        Levels.Enabled = false;
        levels.SetActive(true);
        Road = World.CreateNode("Road").AddComponent<RoadManager>();
        Levels._currentRoad = Road;
    }

    protected CurrencyUIManager Currency { get; }

    protected LevelManager Levels { get; }

    protected RoadManager Road { get; }

    /// <summary>An instance of a road template at a world position, on the road's list when it is an enemy.</summary>
    protected Node Place(string path, Vector3 position, EnemyData? data = null)
    {
        var node = World.Resources.LoadTemplate(path)!.Instantiate(World, Road.Node);
        node.Position = position;
        if (node.GetComponent<EnemyBase>() is { } enemy)
        {
            enemy._statsManager._data = data ?? new EnemyData { health = 1 };
            Road._listEnemy.Add(enemy);
        }
        return node;
    }

    protected T PlaceEnemy<T>(string path, Vector3 position, EnemyData data) where T : EnemyBase =>
        Place(path, position, data).GetComponent<T>()!;

    /// <summary>A bare crowd node, deaf to the run's events: enough for whatever only needs the crowd's place.</summary>
    protected PlayerManager CrowdAt(Vector3 position)
    {
        var node = World.CreateNode("Crowd", position);
        var crowd = node.AddComponent<PlayerManager>();
        crowd.Enabled = false;
        return crowd;
    }
}
