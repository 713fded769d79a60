/*
 * Checks how a drag moves the crowd sideways, when the crowd walks, and where the camera stands
 * meanwhile. Steer keeps an anchor in lateX, sets the target distancePoint to the finger's place
 * minus that anchor, holds it within the bound and moves the crowd part of the way there. Some
 * tests call Steer directly for exact numbers, while others go through World.Input, so that the
 * camera's projection and the steering keys take part. The camera tests compare the rig with the
 * framings in CrowdContent for the run, the pillar and the boss, and need time to pass because the
 * rig eases into place.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class SteeringTests : CrowdFixture
{
    private PlayerController Controller => Crowd.controllerManager;

    private float CrowdX => Crowd.Node.Position.X;

    [Fact]
    public void A_drag_follows_the_finger_from_where_it_began_and_rebases_at_the_bound()
    {
        SetUpAndStart();
        // A target other than 0 shows that the press takes it into account: the anchor becomes 4 -
        // 1 = 3, not 4.
        Controller.distancePoint = 1f;
        // (finger world x, pressed this frame, expected target, expected anchor)
        (float W, bool Down, float Target, float Anchor)[] steps =
        [
            (4f, true, 1f, 3f),
            (6f, false, 3f, 3f),
            (8f, false, 3.5f, 4.5f),
            (7f, false, 2.5f, 4.5f),
            (-20f, false, -3.5f, -16.5f),
            (-15f, false, 1.5f, -16.5f),
        ];
        // At 8 the raw target is 8 - 3 = 5, held at 3.5, and the anchor moves to 8 - 3.5 = 4.5.
        // Going back to 7 then gives 2.5 at once; without the new anchor the finger would first
        // have to undo the distance it went past the bound.
        foreach (var (w, down, target, anchor) in steps)
        {
            Controller.Steer(w, down, touchHold: true);
            Assert.Equal(target, Controller.distancePoint, 5);
            Assert.Equal(anchor, Controller.lateX, 5);
        }
    }

    [Fact]
    public void The_crowd_closes_half_the_gap_each_held_frame_and_stays_where_it_is_when_the_finger_lifts()
    {
        SetUpAndStart();
        Controller.Steer(0f, true, true);
        Controller.Steer(2f, false, true);
        // The target is 2 and the crowd starts at 0, so it goes to 1 and then to 1.5, half the
        // remaining gap each time.
        Assert.Equal(1f, CrowdX, 5);
        Controller.Steer(2f, false, true);
        Assert.Equal(1.5f, CrowdX, 5);
        Controller.Steer(2f, false, touchHold: false);
        Assert.Equal(1.5f, CrowdX, 5);
        // Lifting the finger stops the crowd short at 1.5 but leaves the target at 2, where the
        // next drag picks up.
        Assert.Equal(2f, Controller.distancePoint, 5);
    }

    [Fact]
    public void A_new_drag_continues_from_the_current_target()
    {
        SetUpAndStart();
        Controller.Steer(0f, true, true);
        Controller.Steer(2f, false, true);
        Controller.Steer(2f, false, false);
        Controller.Steer(-5f, true, true);
        Assert.Equal(2f, Controller.distancePoint, 5);
        // The anchor is -5 - 2 = -7, so the target stays at 2 however far from the last touch the
        // new one lands.
        Assert.Equal(-7f, Controller.lateX, 5);
    }

    // the pointer in screen pixels: a drag to the right of the screen steers the crowd right, within the bound
    [Fact]
    public void A_pointer_drag_on_screen_steers_through_the_main_camera()
    {
        SetUpAndStart();
        Run(2.1f);
        var screen = World.Screen;
        var y = screen.Height * 0.6f;
        // The press is held at the middle for a few frames first, which sets the anchor before the
        // finger begins to move.
        World.Input.SetPointer(true, new Vector2(screen.Width * 0.5f, y));
        Run(0.05f);
        for (int i = 1; i <= 20; i++)
        {
            // Moves from 0.52 to 0.9 of the screen's width in twenty even steps.
            World.Input.SetPointer(true, new Vector2(screen.Width * (0.5f + i * 0.02f), y));
            World.Step(FRAME);
        }
        Assert.True(CrowdX > 1f, $"crowd at x {CrowdX}");
        for (int i = 0; i < 60; i++)
        {
            // Far beyond the right edge, to drive the target against the bound. The many frames
            // let the crowd close in on it.
            World.Input.SetPointer(true, new Vector2(screen.Width * 5f, y));
            World.Step(FRAME);
        }
        Assert.Equal(PlayerController.MAX_X, Controller.distancePoint, 4);
        // A range, because halving the gap brings the crowd ever nearer to 3.5 without a jump onto
        // it.
        Assert.InRange(CrowdX, 3.4f, 3.5f);
        World.Input.SetPointer(false, new Vector2(screen.Width * 5f, y));
        float x = CrowdX;
        Run(0.2f);
        Assert.Equal(x, CrowdX);
    }

    [Fact]
    public void Held_steering_keys_drag_the_crowd_like_a_finger()
    {
        SetUpAndStart();
        Run(0.1f);
        World.Input.SetSteerKeys(-1f);
        Run(1.5f);
        Assert.Equal(-PlayerController.MAX_X, Controller.distancePoint);
        Assert.InRange(CrowdX, -3.5f, -3.4f);
        World.Input.SetSteerKeys(0f);
        Run(0.1f);
        float x = CrowdX;
        // a key pressed again continues from where the crowd is
        World.Input.SetSteerKeys(1f);
        World.Step(FRAME);
        World.Step(FRAME);
        // Two frames may carry the crowd a little to the right of x. A drag that restarted from
        // the middle would pull it far away from the left bound and leave this range.
        Assert.InRange(CrowdX, x - 0.01f, x + 0.3f);
    }

    [Fact]
    public void The_crowd_advances_at_its_stage_speed_only_while_running()
    {
        SetUp();
        Stats.moveSpeed = 10f;
        World.Step(0.02f);
        Assert.Equal(0f, Crowd.Node.Position.Z);
        GameStateManager.OnStartGame();
        // Written again after the start, so the distance below does not depend on what starting a
        // run does to the speed: 10 × 0.02 = 0.2.
        Stats.moveSpeed = 10f;
        World.Step(0.02f);
        Assert.Equal(0.2f, Crowd.Node.Position.Z, 4);
    }

    [Fact]
    public void In_the_boss_phase_the_crowd_neither_advances_nor_steers()
    {
        SetUpAndStart();
        GameStateManager.OnInFinishPhaseBoss(true);
        // The key is held through the whole phase, so the zero target shows that input is ignored
        // and not merely absent.
        World.Input.SetSteerKeys(1f);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, Crowd.Node.Position);
        Assert.Equal(0f, Controller.distancePoint);
    }

    [Fact]
    public void The_camera_follows_the_crowd_along_the_road_only()
    {
        SetUpAndStart();
        World.Input.SetSteerKeys(1f);
        Run(3f);
        var rig = Camera.Node.Position;
        // The crowd has been steered right for three seconds, yet the rig keeps its own X and
        // follows in Z alone.
        Assert.Equal(CrowdContent.CameraOffsetDefault.X, rig.X, 4);
        Assert.Equal(CrowdContent.CameraOffsetDefault.Y, rig.Y, 4);
        // The rig eases after the crowd, so it may lag up to 1.5 behind its offset but must not
        // run ahead of it.
        Assert.InRange(rig.Z - Crowd.Node.Position.Z, CrowdContent.CameraOffsetDefault.Z - 1.5f, CrowdContent.CameraOffsetDefault.Z + 0.01f);
        Assert.Equal(CrowdContent.CameraChildGameStart, Camera._cameraChild.LocalPosition);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void At_the_finish_the_camera_turns_and_settles_on_the_pillar_or_the_boss_framing(int level, bool boss)
    {
        var offset = boss ? CrowdContent.CameraOffsetBoss : CrowdContent.CameraOffsetPillar;
        var rotation = MathUtil.FromEuler(boss ? CrowdContent.CameraRotationBoss : CrowdContent.CameraRotationPillar);
        // Makes sure the framing is well away from the running one, otherwise a camera that never
        // moved could pass.
        Assert.True(Vector3.Distance(offset, CrowdContent.CameraOffsetDefault) > 2f);
        // The level decides the kind of finish, 2 for the pillar and 5 for the boss, and must be
        // saved before the set up.
        DataGameSave.data.playerStatsBaseSave.currentLevel = level;
        SetUpAndStart(8);
        Run(1f);
        Crowd.OnHitFinishPoint(World.CreateNode("FinishPoint", Crowd.Node.Position with { Z = Crowd.Node.Position.Z + 4f }));
        // the walk onto the finish point, the merge or the seat, then time for the turn to settle
        Run(4f);
        Assert.Equal(boss, GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.Equal(!boss, GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
        var rig = Camera.Node;
        Assert.Equal(offset.X, rig.Position.X, 3);
        Assert.Equal(offset.Y, rig.Position.Y, 3);
        // the pillar phase walks on, so the rig trails its spot a little there
        Assert.InRange(rig.Position.Z - Crowd.Node.Position.Z, offset.Z - 1.5f, offset.Z + 0.01f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped and a value near 1 means the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Rotation, rotation)) > 0.99999f, $"rig turned to {rig.Rotation}, framing {rotation}");
    }

    [Fact]
    public void The_camera_holds_still_while_the_crowd_stands_and_is_replaced_at_set_up()
    {
        SetUpAndStart();
        Run(1f);
        Crowd.OnReady();
        var held = Camera.Node.Position;
        // Moved by hand while the crowd stands, so a camera that still followed would be caught.
        Crowd.Node.Position += new Vector3(0f, 0f, 10f);
        Run(0.5f);
        Assert.Equal(held, Camera.Node.Position);
        SetUp();
        // No frame runs after SetUp, so the camera is placed at its offset directly and not eased
        // there.
        Assert.Equal(CrowdContent.CameraOffsetDefault + new Vector3(0f, 0f, Crowd.Node.Position.Z), Camera.Node.Position);
        Assert.Equal(CrowdContent.CameraChildDefault, Camera._cameraChild.LocalPosition);
    }

    [Fact]
    public void A_set_up_after_a_run_brings_the_crowd_and_the_camera_back_to_the_start()
    {
        SetUpAndStart();
        Run(3f);
        // Makes sure there is a distance to bring back before the reset is checked.
        Assert.True(Crowd.Node.Position.Z > 10f);
        SetUp();
        Assert.Equal(Vector3.Zero, Crowd.Node.Position);
        Assert.Equal(CrowdContent.CameraOffsetDefault, Camera.Node.Position);
    }

    [Fact]
    public void The_gates_ahead_are_in_view_of_the_running_camera()
    {
        SetUpAndStart();
        Run(2.5f);
        var camera = World.MainCamera!;
        var crowd = Crowd.Node.Position;
        // Samples both edges of the road at the crowd and 10 and 25 ahead of it.
        foreach (var ahead in new[] { 0f, 10f, 25f })
        {
            foreach (var x in new[] { -3.5f, 3.5f })
            {
                var p = camera.WorldToScreenPoint(crowd + new Vector3(x, 1f, ahead));
                Assert.InRange(p.X, 0f, World.Screen.Width);
                Assert.InRange(p.Y, 0f, World.Screen.Height);
                // A point behind the camera can still project to coordinates inside the screen, so
                // the depth has to be positive too.
                Assert.True(p.Z > 0f);
            }
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void The_smoothing_settles_on_its_target_without_passing_it(float smoothTime)
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(0f, 0f, 10f);
        for (int i = 0; i < 600; i++)
        {
            // The velocity is carried from call to call through the ref argument; starting it from
            // zero each frame would lose the easing.
            position = CameraFollow.SmoothDamp(position, target, ref velocity, smoothTime, FRAME);
            // The small margin allows for float rounding near the target.
            Assert.True(position.Z <= target.Z + 1e-4f);
        }
        Assert.Equal(target.Z, position.Z, 3);
    }
}
