/*
 * Covers road enemies and saws: hits and death, the fade and removal of a corpse, walking towards
 * the crowd, and the turning of blades. An enemy is placed with an EnemyData and usually given its
 * crowd through Init; it stays ready until the start event of its state manager, or of the whole
 * game, puts it in game, and a walker moves only from then on. The largest test runs a walker that
 * may rest beside a twin that may not and demands equal positions in each frame.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class EnemyTests : RoadFixture
{
    /// <summary>
    /// The defaults make an enemy that dies at the first hit, pays nothing, stands still and sees
    /// nothing. A dead duration of 0 keeps the corpse for good, so tests can inspect it after
    /// death.
    /// </summary>
    private static EnemyData Data(int health = 1, int gold = 0, float speed = 0f, float range = 0f, float dead = 0f) =>
        new() { health = health, goldEarn = gold, moveSpeed = speed, rangeDetect = range, deadDuration = dead };

    /// <summary>
    /// Health is a number of hits: with 3 health, two hits of 500 leave the enemy alive just as two
    /// hits of 1 do. The fourth hit checks that gold is not paid again, so the total is 7 and not
    /// 14.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(500)]
    public void An_enemy_counts_hits_not_damage_and_pays_its_gold_once(int damage)
    {
        var enemy = PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Grunt", new Vector3(0f, 0f, 20f), Data(health: 3, gold: 7));
        enemy.Init(CrowdAt(Vector3.Zero));

        enemy.OnDamage(damage);
        enemy.OnDamage(damage);
        Assert.False(enemy._stateManager.IsDead);
        enemy.OnDamage(damage);
        enemy.OnDamage(damage);

        Assert.True(enemy._stateManager.IsDead);
        Assert.Equal(7, Currency.GetGoldEarn());
        Assert.DoesNotContain(enemy, Road.GetListEnemy());
        Assert.False(enemy._boxCollider!.ActiveSelf);
        // the fourth hit fell on a corpse: no pulse for it
        Assert.Equal(3, Vibration.Pulses);
        Assert.Equal(EnemyAnimationState.DEAD, enemy._animatorManager!._animator!.CurrentStateName);
    }

    [Theory]
    [InlineData(false)]
    // where nothing is drawn the grey comes at once
    [InlineData(true)]
    public void A_dead_enemy_greys_out_in_half_a_second(bool skipLooks)
    {
        World.SkipsLooks = skipLooks;
        var enemy = PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Brute", new Vector3(0f, 0f, 20f), Data());
        enemy.Init(CrowdAt(Vector3.Zero));
        var body = enemy._renderManager!._meshRender!;
        var head = enemy._renderManager._modelParts[0];

        enemy.OnDamage(1);
        // Halfway through the fade the colour must still differ from the final grey, unless looks
        // are skipped; at 0.55 seconds both the body and the first model part must have reached
        // it.
        Run(0.25f);
        Assert.Equal(skipLooks, EnemyRenderManager.DEAD_COLOR == body.Color);
        Run(0.3f);

        Assert.Equal(EnemyRenderManager.DEAD_COLOR, body.Color);
        Assert.Equal(EnemyRenderManager.DEAD_COLOR, head.Color);
    }

    [Fact]
    public void An_enemy_without_a_model_dies_without_the_fade()
    {
        var enemy = PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Grunt", new Vector3(0f, 0f, 20f), Data());
        // Taken away before Init, so the enemy never knows a mesh. Its death must still go through
        // and leave no tween running.
        enemy._renderManager!._meshRender = null;
        enemy.Init(CrowdAt(Vector3.Zero));

        enemy.OnDamage(1);
        Run(1f);

        Assert.True(enemy._stateManager.IsDead);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1.5f, 1.4f, false, 0f)]
    [InlineData(1.5f, 1.6f, true, 0f)]
    [InlineData(0f, 30f, false, 0f)]
    [InlineData(-1f, 30f, false, 0f)]
    // standing a while first (its update rests meanwhile)
    [InlineData(1.5f, 1.4f, false, 1f)]
    [InlineData(1.5f, 1.6f, true, 1f)]
    // a walker, walking at the crowd first
    [InlineData(1.5f, 1.4f, false, 1f, true)]
    [InlineData(1.5f, 1.6f, true, 1f, true)]
    [InlineData(0f, 30f, false, 1f, true)]
    public void A_corpse_stays_its_dead_duration_and_for_good_when_that_is_not_positive(float deadDuration, float after, bool gone, float aliveFirst,
        bool walker = false)
    {
        // The walker's range of 30 takes in the crowd 20 units away, so it walks from the start
        // event on; the standing enemy needs no such event.
        EnemyBase enemy = walker
            ? PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Runner", new Vector3(0f, 0f, 20f), Data(dead: deadDuration, speed: 1f, range: 30f))
            : PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Grunt", new Vector3(0f, 0f, 20f), Data(dead: deadDuration));
        enemy.Init(CrowdAt(Vector3.Zero));
        if (walker)
        {
            enemy._stateManager.OnStartGameEnemyStateEvent();
        }
        Run(aliveFirst);
        // Confirms the time spent alive: one second at speed 1 takes the walker from 20 to 19.
        // Only then does the hit start the count of the dead duration, so 1.4 and 1.6 seconds fall
        // on either side of 1.5.
        Assert.Equal(walker ? 19f : 20f, enemy.Node.Position.Z, 2);

        enemy.OnDamage(1);
        Run(after);

        Assert.Equal(gone, enemy.Node.IsDestroyed);
    }

    /// <summary>
    /// The crowd is about 10 units away, so ranges of 0 and 5 never see it, while 12 does and gives
    /// 3 units of walking in one second. X stays at 1 although the crowd is at 0: the walk follows
    /// the road and does not turn towards the crowd.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(12f, 3f)]
    public void A_walker_walks_at_the_crowd_only_within_its_range_and_only_in_game(float range, float expectedWalk)
    {
        var crowd = CrowdAt(Vector3.Zero);
        var walker = PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Runner", new Vector3(1f, 0f, 10f), Data(speed: 3f, range: range));
        walker.Init(crowd);

        Run(1f);
        Assert.Equal(10f, walker.Node.Position.Z);
        walker._stateManager.OnStartGameEnemyStateEvent();
        Run(1f);

        Assert.Equal(10f - expectedWalk, walker.Node.Position.Z, 2);
        Assert.Equal(1f, walker.Node.Position.X);
        if (expectedWalk > 0f)
        {
            Assert.Equal(EnemyAnimationState.MOVE, walker._animatorManager!._currentAnimState);
        }
    }

    [Fact]
    public void A_walker_stops_once_the_crowd_is_out_of_range_again()
    {
        var crowd = CrowdAt(Vector3.Zero);
        var walker = PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Charger", new Vector3(0f, 0f, 8f), Data(speed: 2f, range: 10f));
        walker.Init(crowd);
        walker._stateManager.OnStartGameEnemyStateEvent();

        Run(0.5f);
        // The crowd is now some 27 units away, beyond the range of 10. The position is read before
        // the next step and compared exactly, so even one more frame of walking would fail.
        crowd.Node.Position = new Vector3(0f, 0f, -20f);
        float z = walker.Node.Position.Z;
        Run(0.5f);

        Assert.True(z < 8f);
        Assert.Equal(z, walker.Node.Position.Z);
    }

    // each a way the crowd (or the walker itself) gets near a walker resting far from it
    [Theory]
    [InlineData("written between frames")]
    [InlineData("written by one before the walkers")]
    [InlineData("written by one after the walkers")]
    [InlineData("moved by a tween")]
    [InlineData("running through by one before the walkers")]
    [InlineData("running through by one after the walkers")]
    [InlineData("coming back from ahead")]
    [InlineData("the walker put near it")]
    [InlineData("its parent moved")]
    public void A_walker_resting_while_the_crowd_is_far_walks_in_the_same_frames_as_one_that_cannot_rest(string way)
    {
        // the twin's crowd stands under a node: a walker never rests on such a crowd, so it looks every frame
        var before = World.CreateNode("Before").AddComponent<Mover>();
        // The walkers stand at 30 with a range of 10, so a crowd at 0 or at 60 begins 30 units
        // away, out of sight on either side.
        bool ahead = way == "coming back from ahead";
        var crowd = CrowdAt(new Vector3(0f, 0f, ahead ? 60f : 0f));
        var twinParent = World.CreateNode("TwinParent");
        var twinCrowd = CrowdAt(Vector3.Zero);
        // The twin's parent stands at the origin, so equal local and world positions put both
        // crowds in the same place.
        twinCrowd.Node.SetParent(twinParent, worldPositionStays: false);
        twinCrowd.Node.LocalPosition = crowd.Node.Position;
        var data = Data(speed: 3f, range: 10f);
        var walker = PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Runner", new Vector3(1f, 0f, 30f), data);
        var twin = PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Runner", new Vector3(1f, 0f, 30f), data);
        // Created after the walkers, as the other mover was before them; the cases named "before"
        // and "after" depend on that order of updates.
        var after = World.CreateNode("After").AddComponent<Mover>();
        walker.Init(crowd);
        twin.Init(twinCrowd);
        walker._stateManager.OnStartGameEnemyStateEvent();
        twin._stateManager.OnStartGameEnemyStateEvent();
        Run(0.1f);
        // Without these two checks the comparison could pass with neither walker ever having
        // rested.
        Assert.True(walker.RestsOnCrowd);
        Assert.False(twin.RestsOnCrowd);

        void Both(Vector3 place)
        {
            crowd.Node.Position = place;
            twinCrowd.Node.LocalPosition = place;
        }
        // Five units from the walkers, on the side the crowd comes from, and so well within their
        // range.
        var near = new Vector3(0f, 0f, ahead ? 35f : 25f);
        switch (way)
        {
            case "written between frames":
            case "coming back from ahead":
                Both(near);
                break;
            case "written by one before the walkers":
                before.Act = () => Both(near);
                break;
            case "written by one after the walkers":
                after.Act = () => Both(near);
                break;
            case "moved by a tween":
                crowd.Node.DoMove(near, 0.3f);
                twinCrowd.Node.DoMove(near, 0.3f);
                break;
            case "running through by one before the walkers":
                // At 0.4 a frame the crowd comes into range after about 50 frames, and by the end
                // of the 150 it has run through to about 60.
                before.EveryFrame = () => Both(crowd.Node.Position + new Vector3(0f, 0f, 0.4f));
                break;
            case "running through by one after the walkers":
                after.EveryFrame = () => Both(crowd.Node.Position + new Vector3(0f, 0f, 0.4f));
                break;
            case "the walker put near it":
                walker.Node.Position = new Vector3(1f, 0f, 5f);
                twin.Node.Position = new Vector3(1f, 0f, 5f);
                break;
            case "its parent moved":
                // The crowd's own position is not written here; it moves only because its new
                // parent does, which a resting walker must notice as well.
                var parent = World.CreateNode("Parent");
                crowd.Node.SetParent(parent);
                parent.Position = near;
                twinParent.Position = near;
                break;
        }
        bool walked = false;
        for (int frame = 0; frame < 150; frame++)
        {
            World.Step(FRAME);
            // Compared in each frame and without tolerance, so waking a single frame late shows at
            // once. Where only the crowd moves, walked also rules out a pass in which both walkers
            // simply stood still.
            Assert.Equal(twin.Node.Position, walker.Node.Position);
            walked |= twin.Node.Position.Z < 30f;
        }
        Assert.True(walked);
    }

    private sealed class Mover : Component
    {
        public Action? Act;
        public Action? EveryFrame;

        protected override void Update()
        {
            // Act is cleared before it is called, so it runs once, and an action that sets a new
            // one keeps it for the next frame.
            var act = Act;
            Act = null;
            act?.Invoke();
            EveryFrame?.Invoke();
        }
    }

    [Fact]
    public void The_start_of_the_run_puts_every_enemy_in_game()
    {
        var a = PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Grunt", new Vector3(0f, 0f, 20f), Data());
        var b = PlaceEnemy<EnemyMoving>("Prefabs/Enemy/Runner", new Vector3(0f, 0f, 30f), Data());
        Assert.True(a._stateManager.IsReady);

        // Switched off before the start event goes out, so this enemy misses it and stays ready.
        b.Node.SetActive(false);
        GameStateManager.OnStartGame();

        Assert.True(a._stateManager.InGame);
        // a switched-off enemy does not listen
        Assert.True(b._stateManager.IsReady);
    }

    [Fact]
    public void A_standing_saw_spins_its_blade_from_the_start_and_shrugs_off_bullets()
    {
        // No start event is sent, so the blade has to turn while the saw is still ready. Its tag
        // is one that bullets pass through, which is what keeps it from being hit.
        var saw = PlaceEnemy<IdleSaw>("Prefabs/Saw/IdleSaw", new Vector3(0f, 0f, 20f), Data(speed: 0.9f));
        saw.Init(CrowdAt(Vector3.Zero));

        World.Step(0.01f);

        // 0.9 x 200 degrees a second about the blade's own x axis
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.8f * MathUtil.Deg2Rad);
        Assert.True(Quaternion.Dot(expected, saw._render!.LocalRotation) > 0.99999f);
        Assert.Equal(EnemyType.Obstacle, saw.type);
        Assert.Equal(ColliderTag.SAW, saw._boxCollider!.Tag);
    }

    [Fact]
    public void A_sliding_saw_keeps_its_first_speed_until_it_passes_its_right_bound()
    {
        var saw = PlaceEnemy<MovingSaw>("Prefabs/Saw/MovingSaw", new Vector3(-1f, 0f, 20f), Data(speed: 2f));
        saw.minX = -2f;
        saw.maxX = 2f;
        saw.Init(CrowdAt(Vector3.Zero));
        var blade = saw._renderManager!.Node;

        // From -1 at speed 2 the saw is at 1 after one second and passes its bound of 2 after a
        // second and a half. The second run ends at 2.1 seconds, when the speed must have changed
        // sign.
        Run(1f);
        Assert.Equal(1f, saw.Node.Position.X, 2);
        Assert.Equal(2f, saw.currentSpeed);
        Run(1.1f);
        Assert.Equal(-2f, saw.currentSpeed);
        var turnedAt = blade.LocalRotation;
        Run(0.5f);

        Assert.True(saw.Node.Position.X < 2f);
        // sliding back turns the blade the other way
        var back = Quaternion.Inverse(turnedAt) * blade.LocalRotation;
        // Multiplying by the inverse of the earlier rotation leaves only the turn made since then;
        // a negative Y means it went the opposite way about that axis.
        Assert.True(back.Y < 0f);
    }

    [Fact]
    public void A_spinner_turns_its_arm_by_its_speed_and_its_blade_two_hundred_times_faster()
    {
        var saw = PlaceEnemy<SpinnerPillarSaw>("Prefabs/Saw/SpinnerPillarSaw", new Vector3(0f, 0f, 20f), Data(speed: 90f));
        saw.Init(CrowdAt(Vector3.Zero));

        // Half a second at 90 degrees a second turns the arm by 45 degrees, and the blade by 200
        // times that, 9000.
        World.Step(0.5f);

        var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathUtil.Deg2Rad);
        Assert.True(Quaternion.Dot(arm, saw._pillar!.LocalRotation) > 0.99999f);
        var blade = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 9000f * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, and after many turns either sign
        // can come out, so only the size of the dot product counts.
        Assert.True(MathF.Abs(Quaternion.Dot(blade, saw._saw!.LocalRotation)) > 0.9999f);
    }
}
