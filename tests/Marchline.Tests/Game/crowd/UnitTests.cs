/*
 * Checks a single soldier: what it wears at each stage, how its animation state drives its shots,
 * what its trigger and the crowd's trigger meet, and the health bar. OnUpdateOutfit dresses the
 * units for a stage, and the catalogue is indexed first by stage and then by outfit, with 0 the
 * plain one and 1 the shop one that needs to be owned. Dressing also sets the animator's
 * controller, so parts and controller are checked together. The collision tests place nodes with a
 * CountingCollidable in the world, step it and count who was handed over.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class UnitTests : CrowdFixture
{
    /// <summary>
    /// Stage 2 with skin 2 owned gives outfit 1. At stage 3 the same skin does not help, since
    /// ownership is looked up for the stage being worn, so the plain outfit 0 appears.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2, 1)]
    [InlineData(3, true, 3, 0)]
    [InlineData(0, false, 0, 0)]
    public void A_unit_wears_the_shop_outfit_of_its_stage_only_when_owned(int stage, bool ownStageTwo, int entry, int outfit)
    {
        if (ownStageTwo)
        {
            DataGameSave.data.playerStatsBaseSave.listOwnedSkin.Add(2);
        }
        SetUp(2);
        Crowd.OnUpdateOutfit(stage);
        foreach (var unit in Units)
        {
            var catalogue = unit.outfitManager.GetPlayerSkinCollection();
            // Goes through the whole catalogue, not just the expected entry, because an outfit
            // left on from another stage would be drawn over the right one.
            for (int s = 0; s < catalogue.Count; s++)
            {
                for (int o = 0; o < catalogue[s].listOutfit.Count; o++)
                {
                    bool worn = s == entry && o == outfit;
                    Assert.All(catalogue[s].listOutfit[o].listOutfit, part => Assert.Equal(worn, part.ActiveSelf));
                }
            }
            // The animation set belongs to the outfit and must change with it.
            Assert.Same(catalogue[entry].listOutfit[outfit].animator, unit.animationManager.GetAnimator().Controller);
        }
    }

    // dressed for stage 2, then something, then dressed for stage 2 again (a years gate that keeps the stage)
    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("dressed for stage 3", 1)]
    [InlineData("stage 2's shop outfit no longer owned", 0)]
    [InlineData("undressed", 1)]
    [InlineData("a part of the outfit hidden", 1)]
    public void Dressing_again_for_the_stage_shows_its_outfit_and_nothing_else(string between, int outfit)
    {
        DataGameSave.data.playerStatsBaseSave.listOwnedSkin.Add(2);
        SetUp(2);
        Crowd.OnUpdateOutfit(2);
        var unit = Units[0];
        var catalogue = unit.outfitManager.GetPlayerSkinCollection();
        // Each case disturbs the unit in another way between two identical calls, so a second call
        // that returned early because the stage is unchanged would be found out.
        switch (between)
        {
            case "dressed for stage 3": Crowd.OnUpdateOutfit(3); break;
            // The stage stays the same but the right to the outfit is gone, so ownership must be
            // read again at each dressing and the plain outfit comes back.
            case "stage 2's shop outfit no longer owned": DataGameSave.data.playerStatsBaseSave.listOwnedSkin.Remove(2); break;
            case "undressed": unit.renderManager.ResetSkin(); break;
            // Switched off directly on the part, without the unit's outfit code taking part in the
            // change.
            case "a part of the outfit hidden": catalogue[2].listOutfit[1].listOutfit[0].SetActive(false); break;
        }
        Crowd.OnUpdateOutfit(2);
        for (int s = 0; s < catalogue.Count; s++)
        {
            for (int o = 0; o < catalogue[s].listOutfit.Count; o++)
            {
                bool worn = s == 2 && o == outfit;
                Assert.All(catalogue[s].listOutfit[o].listOutfit, part => Assert.Equal(worn, part.ActiveSelf));
            }
        }
        // The controller must match the outfit worn now, also when the shop outfit was lost in
        // between.
        Assert.Same(catalogue[2].listOutfit[outfit].animator, unit.animationManager.GetAnimator().Controller);
    }

    // where nothing is drawn a stage change only switches the animation set; the first dress with looks drawn
    // again shows that stage's outfit and nothing else
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 2)]
    [InlineData(3, 4)]
    public void Where_nothing_is_drawn_a_new_stage_switches_the_animations_and_the_parts_wait_for_the_looks(int skipped, int drawn)
    {
        SetUp(2);
        Crowd.OnUpdateOutfit(2);
        var unit = Units[0];
        var catalogue = unit.outfitManager.GetPlayerSkinCollection();
        // Set after the units were dressed for stage 2, so there are parts already showing that
        // the next call has to leave alone.
        World.SkipsLooks = true;
        Crowd.OnUpdateOutfit(skipped);
        Assert.Same(catalogue[skipped].listOutfit[0].animator, unit.animationManager.GetAnimator().Controller);
        // The unit now animates as the skipped stage while still wearing the parts of stage 2; the
        // two stay apart until looks are drawn again.
        Assert.All(catalogue[2].listOutfit[0].listOutfit, part => Assert.True(part.ActiveSelf));

        World.SkipsLooks = false;
        // The cases cover the same stage as the skipped one, the stage whose parts are still on,
        // and a third one. For the first, a unit that takes its current stage as already dressed
        // would keep the wrong parts.
        Crowd.OnUpdateOutfit(drawn);
        for (int s = 0; s < catalogue.Count; s++)
        {
            for (int o = 0; o < catalogue[s].listOutfit.Count; o++)
            {
                bool worn = s == drawn && o == 0;
                Assert.All(catalogue[s].listOutfit[o].listOutfit, part => Assert.Equal(worn, part.ActiveSelf));
            }
        }
        Assert.Same(catalogue[drawn].listOutfit[0].animator, unit.animationManager.GetAnimator().Controller);
    }

    [Fact]
    public void The_catalogue_dresses_every_age_stage_in_two_different_outfits()
    {
        SetUp();
        var catalogue = Units[0].outfitManager.GetPlayerSkinCollection();
        // Stages index straight into the catalogue, so it needs at least one entry per age
        // threshold.
        Assert.True(catalogue.Count >= Config.GetAgeConfig().Length);
        var looks = new HashSet<string>();
        foreach (var stage in catalogue)
        {
            Assert.Equal(2, stage.listOutfit.Count);
            foreach (var outfit in stage.listOutfit)
            {
                Assert.NotEmpty(outfit.listOutfit);
                Assert.NotNull(outfit.animator);
                // what a look is made of: the shapes and colours of its parts, the gun's included
                var parts = new List<MeshRenderer>();
                foreach (var part in outfit.listOutfit)
                {
                    // Inactive parts are included because the outfits that are not worn are
                    // switched off.
                    part.GetComponentsInChildren(parts, includeInactive: true);
                }
                // Add returns false for a look already in the set, which fails the test. Min keeps
                // the slice within names shorter than four letters.
                Assert.True(looks.Add(string.Join(";", parts.Select(p => $"{p.Node.Name[..Math.Min(4, p.Node.Name.Length)]}{p.Shape}{p.Color}"))));
            }
        }
    }

    [Fact]
    public void Playing_the_same_state_twice_starts_it_once_until_the_name_is_forgotten()
    {
        SetUpAndStart();
        var anim = Units[0].animationManager;
        var animator = anim.GetAnimator();
        Run(0.3f);
        anim.PlayAnim(PlayerAnimationState.WALK);
        // Asking for the state that already plays is ignored, so the clip is still past its
        // beginning after the call.
        Assert.True(animator.NormalizedTime > 0.1f);
        anim.OnResetAnim();
        anim.PlayAnim(PlayerAnimationState.WALK);
        // After OnResetAnim the same request counts as new and the clip starts from 0.
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void A_unit_fires_one_bullet_per_attack_moment_at_the_crowd_s_fire_rate_and_none_while_ready()
    {
        SetUp(1);
        // A full second in the ready state, long enough for shots to appear if idle units fired.
        Run(1f);
        Assert.Empty(Bullets.Bullets);
        GameStateManager.OnStartGame();
        // two shots a second at a fire rate of 1; the first half-cycle has its shot in the middle
        Run(1.0f);
        Assert.Equal(2, Bullets.Bullets.Count);
        Stats.fireRate = 2f;
        // Dressing passes the new rate to the animators; the shots come from the attack clip, so
        // its speed decides how many there are.
        Crowd.OnUpdateOutfit(Stats.level);
        Bullets.RemoveAllBullet();
        Run(1.0f);
        // Four shots a second are expected at rate 2. The bullets are cleared in the middle of a
        // cycle, so a fifth may fall inside the second.
        Assert.InRange(Bullets.Bullets.Count, 4, 5);
        // a pooled unit used again registers its shot once
        SetUpAndStart(1);
        Bullets.RemoveAllBullet();
        Run(1.0f);
        // The set up has brought the rate back to 1, so two bullets are right; a shot registered
        // twice on the reused unit would give four.
        Assert.Equal(2, Bullets.Bullets.Count);
    }

    [Fact]
    public void A_unit_killed_by_a_saw_volume_meets_nothing_more()
    {
        SetUpAndStart(3);
        // Built 30 ahead of the crowd so that nothing touches it while its parts are added.
        var saw = World.CreateNode("Saw", new Vector3(0f, 0.5f, 30f));
        saw.Tag = ColliderTag.SAW;
        var hits = saw.AddComponent<CountingCollidable>();
        var v = saw.AddComponent<TriggerVolume>();
        v.Shape = TriggerShape.Sphere;
        v.Radius = 0.4f;
        var unit = Units[0];
        // Placed right on the unit, so one step is enough for the meeting; the counter then kills
        // the unit through OnHitEnemy.
        saw.Position = unit.Node.Position + new Vector3(0f, 0.5f, 0f);
        World.Step(FRAME);
        Assert.Equal(1, hits.Units);
        Assert.DoesNotContain(unit, Units);
        // moving it away and back does not meet the fallen unit again
        saw.Position += new Vector3(0f, 0f, 50f);
        World.Step(FRAME);
        saw.Position = unit.Node.Position + new Vector3(0f, 0.5f, 0f);
        World.Step(FRAME);
        // The fallen unit's trigger is off, so the second pass over its body adds nothing.
        Assert.Equal(1, hits.Units);
    }

    [Fact]
    public void The_crowd_s_trigger_hands_gates_and_the_finish_to_what_it_touches()
    {
        SetUpAndStart();
        var gate = World.CreateNode("Gate", new Vector3(0f, 1f, 5f));
        gate.Tag = ColliderTag.GATE;
        var seen = gate.AddComponent<CountingCollidable>();
        var box = gate.AddComponent<TriggerVolume>();
        // 8 wide, more than the 7 between the steering bounds, so the crowd cannot walk past it.
        box.Size = new Vector3(8f, 3f, 0.5f);
        var enemy = World.CreateNode("Enemy", new Vector3(0f, 1f, 8f));
        enemy.Tag = ColliderTag.ENEMY;
        var enemySeen = enemy.AddComponent<CountingCollidable>();
        var enemyBox = enemy.AddComponent<TriggerVolume>();
        enemyBox.Size = new Vector3(8f, 3f, 0.5f);
        Run(1.5f);
        Assert.Equal(1, seen.Crowds);
        // A gate goes to the crowd as a whole. If units were handed over as well, one gate would
        // count once per soldier.
        Assert.Equal(0, seen.Units);
        // the enemy meets the unit, not the crowd
        Assert.Equal(0, enemySeen.Crowds);
        Assert.Equal(1, enemySeen.Units);
    }

    [Theory]
    [InlineData(200, 50, 0.25f)]
    [InlineData(200, 0, 0f)]
    [InlineData(200, 200, 1f)]
    // a bar without a maximum shows empty
    [InlineData(0, 10, 0f)]
    public void The_health_bar_shows_the_share_left(int max, int hp, float scale)
    {
        var bar = World.CreateNode("Bar");
        var fill = World.CreateNode("Fill", bar);
        var hpManager = bar.AddComponent<HpManager>();
        hpManager._hpBar = fill;
        hpManager.InitHp(max);
        hpManager.UpdateBar(hp);
        // The share goes to X alone, 50 of 200 giving 0.25. With a maximum of 0 the result is an
        // empty bar and not a division by zero.
        Assert.Equal(new Vector3(scale, 1f, 1f), fill.LocalScale);
        Assert.Equal(max, hpManager.GetMaxHp());
    }

    [Fact]
    public void The_health_bar_goes_when_the_health_is_gone_and_comes_back_for_the_next_fight()
    {
        var bar = World.CreateNode("Bar");
        var hpManager = bar.AddComponent<HpManager>();
        hpManager._hpBar = World.CreateNode("Fill", bar);
        hpManager.InitHp(100);
        // One point of health is still enough to keep the bar in view; it goes at 0.
        hpManager.UpdateBar(1);
        Assert.True(bar.ActiveSelf);
        hpManager.UpdateBar(0);
        Assert.False(bar.ActiveSelf);
        // InitHp has to switch the bar on again itself, since the last fight left its node off.
        hpManager.InitHp(100);
        Assert.True(bar.ActiveSelf);
    }

    /// <summary>
    /// Counts crowds and units apart, so a test can tell which of the two a trigger handed over. A
    /// unit that touches it is also killed, which makes it act like a saw or an enemy.
    /// </summary>
    private sealed class CountingCollidable : Component, ICollidable
    {
        public int Crowds;
        public int Units;

        public void OnCollideWithPlayerManager(PlayerManager player) => Crowds++;

        public void OnCollideWithPlayer(PlayerBase player)
        {
            Units++;
            player.OnHitEnemy();
        }
    }
}
