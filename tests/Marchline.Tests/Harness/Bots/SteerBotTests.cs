using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Bots;

/// <summary>The steering bot sees the enemies that can reach its crowd in time, however fast they come.</summary>
public sealed class SteerBotTests : SessionFixture
{
    // one walker far ahead on the crowd's line, quicker than the crowd: it is on the crowd long before the crowd
    // would have come near the place it started from
    private const string ChargerRoad = """
        {
          "level": 1,
          "enemyData": { "charger": { "moveSpeed": 20, "rangeDetect": 60, "deadDuration": 1.5, "health": 50, "goldEarn": 1 } },
          "segments": [ { "length": 60, "scenery": false,
            "enemies": [ { "z": 40, "x": 0, "template": "Prefabs/Enemy/Runner", "data": "charger" } ] } ],
          "finish": { "pointZ": 2, "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [3], "coinEarn": 1, "rows": [ { "z": 14, "x": [0] } ] },
            "house": { "z": 30 } }
        }
        """;

    [Fact]
    public void A_fast_walker_from_far_ahead_is_dodged_before_it_meets_the_crowd()
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(content, "Levels", "RoadLevel1.json"), ChargerRoad);
            var session = Start(SceneName.Gameplay, content);
            Assert.True(session.Step());
            var simulator = new RunSimulator(session.World, SimulatorBot.Steer, SteerHand.Steady) { TimeLimitSeconds = 150f };
            simulator.BeginLevel(1);
            var crowd = LevelManager.Instance!.GetPlayerManager()!.Node;
            var walker = LevelManager.Instance.GetRoad()!.Node.GetComponentInChildren<EnemyBase>()!.Node;
            float startZ = walker.Position.Z;
            Assert.True(simulator.StepFrame());
            var down = simulator.World.Input.Position;

            while (simulator.StepFrame() && MathF.Abs(simulator.World.Input.Position.X - down.X) < 0.5f)
            {
                Assert.True(walker.Position.Z - crowd.Position.Z > 0.5f, "the walker reached the crowd before the finger moved");
            }

            Assert.True(simulator.IsRunning, "the run ended before the finger moved: the walker met the crowd unseen");
            Assert.True(walker.Position.Z < startZ - 5f, "the walker did not come at the crowd");
            simulator.Detach();
        }
        finally
        {
            Dispose();
            Directory.Delete(content, true);
        }
    }
}
