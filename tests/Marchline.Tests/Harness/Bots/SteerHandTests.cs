/*
 * Checks how a SteerHand changes the steering bot's play: its delay, its misread gates and the
 * differences between seeds. Launch starts a gameplay session and wraps its world in a
 * RunSimulator, which a test then plays frame by frame or as a whole level. Tests that compare two
 * runs dispose of the first session before they launch the second.
 */
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Bots;

/// <summary>The steering bot plays with a player's hand: late, a little off its mark, now and then wrong about a gate.</summary>
public sealed class SteerHandTests : SessionFixture
{
    // one pair of gates with a plain better side: five more soldiers on the left, a year on the right
    private const string PairRoad = """
        {
          "level": 1,
          "segments": [ { "length": 40, "scenery": false,
            "gates": [ { "z": 20, "type": "Both", "gates": [
              { "x": -2, "operation": "Addition", "effect": "People", "value": 5, "color": "Green" },
              { "x": 2, "operation": "Addition", "effect": "Years", "value": 1, "color": "Green" } ] } ] } ],
          "finish": { "pointZ": 2, "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [3], "coinEarn": 1, "rows": [ { "z": 14, "x": [0] } ] },
            "house": { "z": 30 } }
        }
        """;

    /// <summary>
    /// The hand is the variable under test. Without a content folder the session runs on the
    /// fixture's default content, and the one step taken here must succeed before a simulator is
    /// attached.
    /// </summary>
    private RunSimulator Launch(SteerHand hand, string? content = null)
    {
        var session = Start(SceneName.Gameplay, content);
        Assert.True(session.Step());
        return new RunSimulator(session.World, SimulatorBot.Steer, hand) { TimeLimitSeconds = 150f };
    }

    // frames from the start of level 1 until the finger leaves the spot where it went down
    private int FramesToFirstMove(SteerHand hand)
    {
        var simulator = Launch(hand);
        simulator.BeginLevel(1);
        // This first step puts the finger down, and its position is the mark that later movement
        // is measured from. It counts as frame 1.
        Assert.True(simulator.StepFrame());
        var down = simulator.World.Input.Position;
        int frames = 1;
        // The loop also stops when the run ends, so the check after it is needed to tell a moved
        // finger from a finished run.
        while (simulator.StepFrame() && MathF.Abs(simulator.World.Input.Position.X - down.X) < 0.5f)
        {
            frames++;
        }
        Assert.True(simulator.IsRunning, "the finger never moved before the run ended");
        simulator.Detach();
        // Ends the session, so a test can call this method again for another hand.
        Dispose();
        return frames;
    }

    [Theory]
    [InlineData(6)]
    [InlineData(SteerHand.MAX_REACTION_FRAMES)]
    public void A_slower_hand_moves_the_finger_that_many_frames_later(int reaction)
    {
        int steady = FramesToFirstMove(SteerHand.Steady);

        // Only the reaction differs from the steady hand, so the whole difference in frames is due
        // to it: a first move at frame 20 would become frame 26 with a reaction of 6.
        int slow = FramesToFirstMove(SteerHand.Steady with { ReactionFrames = reaction });

        Assert.Equal(steady + reaction, slow);
    }

    /// <summary>
    /// The left gate adds five soldiers to the one at the start, so a right reading peaks at 6. The
    /// right gate adds a year and no soldiers, so a misread row leaves the peak at 1. Chances of 0
    /// and 1 leave nothing to luck.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(1f, 1)]
    public void A_misread_row_sends_the_crowd_through_the_worse_gate(float misjudge, int soldiers)
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            // The road must be in place before the launch, as the session is started on this copy
            // of the content.
            File.WriteAllText(Path.Combine(content, "Levels", "RoadLevel1.json"), PairRoad);
            var simulator = Launch(SteerHand.Steady with { Seed = 3, MisjudgeChance = misjudge }, content);

            var result = simulator.PlayLevel(1);

            Assert.True(result.Win, result.ToJson());
            Assert.Equal(soldiers, result.MaxUnits);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Players_of_different_seeds_play_the_same_road_their_own_way()
    {
        var first = Launch(SteerHand.FromSeed(1)).PlayLevel(3);
        Dispose();

        var second = Launch(SteerHand.FromSeed(2)).PlayLevel(3);

        // The full results are compared as text, so a difference in any reported value is enough.
        Assert.NotEqual(first.ToJson(), second.ToJson());
    }
}
