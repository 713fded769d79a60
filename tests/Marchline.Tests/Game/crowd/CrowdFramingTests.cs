/*
 * Drives a full crowd to a steering limit or onto the finish and projects it through the main
 * camera after each watched frame, failing at the first point that leaves the picture.
 * AssertInPicture walks the active units, testing the box corners of their drawn parts and the
 * bullets' start, and on request passes the years label to CheckLabel. The tests let the camera's
 * opening move run out first, so those frames are not judged. They also assert the position or the
 * phase they meant to reach, so a crowd that never got there cannot pass.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

/// <summary>
/// The whole crowd (every drawn part of every soldier), its labels and the bullets' start project into the
/// portrait picture through the real camera, with a full crowd held at either steering limit.
/// </summary>
[StartsEarly]
public sealed class CrowdFramingTests : CrowdFixture
{
    // room kept free at the picture's edges, as a fraction of its width and height
    private const float MARGIN = 0.01f;

    /// <summary>
    /// Scratch list shared by the calls of AssertInPicture. It is cleared for each unit, so one
    /// soldier's parts are not checked under another's name.
    /// </summary>
    private readonly List<MeshRenderer> _parts = [];

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_full_crowd_at_either_steering_limit_stays_in_the_running_picture(float side)
    {
        SetUpAndStart(PlayerManager.MAX_PLAYER);
        Assert.Equal(PlayerManager.MAX_PLAYER, Units.Count);
        // the start's pull-back done, then held hard to one side
        Run(CameraFollow.CHILD_MOVE_SECONDS);
        World.Input.SetSteerKeys(side);
        Run(1f);
        // Shows that the crowd really is at the limit; a crowd still in the middle would make the
        // framing checks too easy.
        Assert.Equal(side * PlayerController.MAX_X, Crowd.Node.Position.X, 2);
        for (int i = 0; i < 60; i++)
        {
            World.Step(FRAME);
            AssertInPicture("running", labels: true);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_merged_soldier_at_either_limit_stays_in_the_pillar_picture(float side)
    {
        DataGameSave.data.playerStatsBaseSave.currentLevel = 2;
        SetUpAndStart(PlayerManager.MAX_PLAYER);
        Run(CameraFollow.CHILD_MOVE_SECONDS);
        World.Input.SetSteerKeys(side);
        Run(0.5f);
        // The finish point lies four units ahead on the centre line, whichever side the crowd is
        // being held at.
        Crowd.OnHitFinishPoint(World.CreateNode("FinishPoint", Crowd.Node.Position with { X = 0f, Z = Crowd.Node.Position.Z + 4f }));
        // the walk onto the finish point and the merge, each seen on the way
        for (int i = 0; i < 150; i++)
        {
            World.Step(FRAME);
            AssertInPicture("finish walk and merge", labels: false);
        }
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
        Assert.False(Crowd.stateManager.IsReady);
        // The key is let go for one frame and pressed again, so the pillar phase starts from a
        // fresh press and not from one held since the run.
        World.Input.SetSteerKeys(0f);
        World.Step(FRAME);
        World.Input.SetSteerKeys(side);
        for (int i = 0; i < 90; i++)
        {
            World.Step(FRAME);
            AssertInPicture("pillar phase", labels: false);
        }
        // Checked after the loop: the merged soldier did travel out to the limit while it was
        // being watched.
        Assert.Equal(side * PlayerController.MAX_X, Crowd.Node.Position.X, 2);
    }

    [Fact]
    public void A_full_crowd_facing_the_boss_stays_in_the_boss_picture()
    {
        DataGameSave.data.playerStatsBaseSave.currentLevel = 5;
        // Without this, a level that ends at pillars would send the test down the other finish.
        Assert.True(Levels.IsBossLevel());
        SetUpAndStart(PlayerManager.MAX_PLAYER);
        Run(CameraFollow.CHILD_MOVE_SECONDS);
        World.Input.SetSteerKeys(1f);
        Run(1f);
        Crowd.OnHitFinishPoint(World.CreateNode("FinishPoint", Crowd.Node.Position with { X = 0f, Z = Crowd.Node.Position.Z + 4f }));
        // One frame more than the walk takes, so the boss flag, which rises on arrival, is already
        // up.
        Run(PlayerManager.FINISH_MOVE_SECONDS + FRAME);
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        // the camera turns and settles on the boss framing meanwhile
        for (int i = 0; i < 120; i++)
        {
            World.Step(FRAME);
            AssertInPicture("boss phase", labels: false);
        }
    }

    private void AssertInPicture(string phase, bool labels)
    {
        var camera = World.MainCamera!;
        float w = World.Screen.Width;
        float h = World.Screen.Height;
        void Check(Vector3 point, string what)
        {
            var s = camera.WorldToScreenPoint(point);
            // Depth is tested too, because a point behind the camera can still project to
            // plausible screen coordinates. On a picture 1000 wide, x has to lie between 10 and
            // 990.
            bool inside = s.Z > camera.Near
                && s.X >= w * MARGIN && s.X <= w * (1f - MARGIN)
                && s.Y >= h * MARGIN && s.Y <= h * (1f - MARGIN);
            Assert.True(inside, $"{phase}: {what} at world {point} is at screen ({s.X / w:0.000}, {s.Y / h:0.000}) of the picture, depth {s.Z:0.00}");
        }

        foreach (var unit in Units)
        {
            // After the merge most soldiers are switched off but remain in the list, and their
            // places no longer matter to the picture.
            if (!unit.Node.ActiveInHierarchy)
            {
                continue;
            }
            _parts.Clear();
            unit.Node.GetComponentsInChildren(_parts);
            foreach (var part in _parts)
            {
                if (!part.IsDrawn)
                {
                    continue;
                }
                var m = part.WorldMatrix;
                // The three bits of c choose the corner of a cube one unit wide: c = 5 gives (0.5,
                // -0.5, 0.5). The world matrix then carries it to where the part stands, with its
                // size and turn.
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                    Check(Vector3.Transform(corner, m), $"{unit.Node.Name}'s {part.Node.Name}");
                }
            }
            if (unit.attackManager._firePos is { } fire)
            {
                Check(fire.Position, $"{unit.Node.Name}'s bullets' start");
            }
        }
        if (labels)
        {
            var label = Crowd.yearsUIManager.YearsLabel;
            // A hidden label must fail here, as its box would otherwise be checked for nothing.
            Assert.True(label.IsDrawn);
            CheckLabel(label, Check);
        }
    }

    // a label's text as a box facing the camera: glyphs about 0.6 of the line high, and the outline round them
    private void CheckLabel(WorldLabel label, Action<Vector3, string> check)
    {
        var camera = World.MainCamera!.Node;
        var right = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, camera.Rotation);
        // The width is estimated from the character count: six characters give 6 * 0.6 * 0.5 =
        // 1.8, plus the outline on that side, times the label's size.
        float halfWidth = (label.Text.Length * 0.6f * 0.5f + label.OutlineWidth) * label.Size;
        float halfHeight = (0.5f + label.OutlineWidth) * label.Size;
        var centre = label.WorldPosition;
        for (int c = 0; c < 4; c++)
        {
            // Bit 0 of c picks left or right and bit 1 bottom or top, along the camera's own axes.
            var corner = centre + right * ((c & 1) == 0 ? -halfWidth : halfWidth) + up * ((c & 2) == 0 ? -halfHeight : halfHeight);
            check(corner, $"the label \"{label.Text}\"");
        }
    }
}
