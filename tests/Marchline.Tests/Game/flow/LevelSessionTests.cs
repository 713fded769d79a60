/*
 * Checks how the level manager turns the saved level into a road with its finish, either a boss or
 * rows of pillars with a house and a sky. Most tests set SavedLevel, call InitRoad and inspect the
 * road the manager now holds; one lets the manager's first frame do the set-up instead. Replaced
 * roads stay alive until the frame ends, so tests about them step the world before counting the
 * children of the shared road parent.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Game.Road;

namespace Marchline.Tests.Game.Flow;

public sealed class LevelSessionTests : RoadFixture
{
    private readonly Node _roadParent;

    public LevelSessionTests()
    {
        World.CreateNode("Assets").AddComponent<AssetManager>();
        _roadParent = World.CreateNode("Roads");
        Levels._roadParent = _roadParent;
        // Placed away from the origin, so that a player found at zero later was really moved there
        // by the set-up.
        Levels._player = CrowdAt(new Vector3(1f, 0f, 55f));
        // a stand-in for each boss model: the finish only needs something it can set up
        for (int i = 0; i < 6; i++)
        {
            World.Resources.RegisterTemplate(GameConstants.PATH_BOSS + i, w =>
            {
                // Created inactive, so the boss has both managers assigned before it can become
                // active.
                var n = w.CreateNode("Boss", null, active: false);
                var boss = n.AddComponent<EnemyIdle>();
                boss._statsManager = n.AddComponent<EnemyStatsManager>();
                boss._stateManager = n.AddComponent<EnemyStateManager>();
                return n;
            });
        }
    }

    /// <summary>
    /// Reads and writes the same save field that InitRoad uses, so a level corrected by the set-up
    /// shows up here.
    /// </summary>
    private int SavedLevel
    {
        get => DataGameSave.data.playerStatsBaseSave.currentLevel;
        set => DataGameSave.data.playerStatsBaseSave.currentLevel = value;
    }

    [Theory]
    [InlineData(41, 40)]
    [InlineData(400, 40)]
    [InlineData(0, 1)]
    [InlineData(7, 7)]
    public void The_set_up_builds_the_road_of_the_saved_level_kept_within_the_forty(int saved, int built)
    {
        SavedLevel = saved;

        Levels.InitRoad();

        // The corrected level goes back into the save too: 400 is stored as 40 and 0 as 1, while 7
        // is left alone.
        Assert.Equal(built, SavedLevel);
        Assert.Equal("RoadLevel" + built, Levels.GetRoad()!.Node.Name);
        Assert.Same(_roadParent, Levels.GetRoad()!.Node.Parent);
        Assert.Equal(Vector3.Zero, Levels.GetPlayerManager()!.Node.LocalPosition);
    }

    /// <summary>
    /// The quotient of level and step must be whole: 5 / 2.5 = 2 makes a boss level, 5 / 3 = 1.67
    /// does not. A step of 0 means no boss levels.
    /// </summary>
    [Theory]
    [InlineData(5f, 5, true)]
    [InlineData(5f, 10, true)]
    [InlineData(5f, 40, true)]
    [InlineData(5f, 1, false)]
    [InlineData(5f, 4, false)]
    [InlineData(5f, 39, false)]
    [InlineData(2.5f, 5, true)]
    [InlineData(3f, 5, false)]
    [InlineData(0f, 5, false)]
    public void A_level_that_is_an_exact_multiple_of_the_boss_step_is_a_boss_level(float bossEach, int level, bool boss)
    {
        Levels._bossEachLevel = bossEach;
        SavedLevel = level;

        Assert.Equal(boss, Levels.IsBossLevel());
    }

    [Fact]
    public void Level_41_replays_the_boss_of_level_40()
    {
        SavedLevel = 41;

        Levels.InitRoad();

        // Asked after the set-up has cut 41 down to 40, so the answer is about level 40.
        Assert.True(Levels.IsBossLevel());
        Assert.NotNull(Levels.GetRoad()!.GetRoadFinish()!._boss);
    }

    [Fact]
    public void A_boss_level_hides_the_pillars_builds_no_house_and_sets_a_boss_up_at_its_spot()
    {
        SavedLevel = 10;

        Levels.InitRoad();

        var finish = Levels.GetRoad()!.GetRoadFinish()!;
        Assert.False(finish._pillarParent!.ActiveSelf);
        Assert.Equal(0, finish._houseParent!.ChildCount);
        var boss = finish._boss!;
        Assert.Same(finish._bossPosition, boss.Node.Parent);
        Assert.Equal(Vector3.Zero, boss.Node.LocalPosition);
        // The boss has to come from the pool, not from a plain instantiation, so that it can be
        // handed back there.
        Assert.True(World.Pool.IsSpawned(boss.Node));
        Assert.Contains("play_boss_level_10", Events);
        Assert.Null(World.Sky);
    }

    [Fact]
    public void A_pillar_level_shows_its_rows_with_their_values_a_house_and_a_sky()
    {
        SavedLevel = 3;

        Levels.InitRoad();

        var finish = Levels.GetRoad()!.GetRoadFinish()!;
        // Expected values come from the shipped road itself, so editing that level's data does not
        // break the test. Row i takes values[i] for all its pillars.
        var values = RoadContent.ReadRoad(World.Resources, 3).Finish.Pillars!.Data.Values;
        Assert.True(finish._pillarParent!.ActiveSelf);
        for (int i = 0; i < finish._listPillersManager.Count; i++)
        {
            Assert.All(finish._listPillersManager[i]._listPillars, p => Assert.Equal(values[i], p.Value));
        }
        Assert.Equal(1, finish._houseParent!.ChildCount);
        Assert.NotNull(finish._houseParent.GetChild(0)!.FindDeep("Trigger")!.GetComponent<FinishHouseController>());
        Assert.StartsWith("Sky/", World.Sky!.Name, StringComparison.Ordinal);
        Assert.Null(finish._boss);
    }

    [Fact]
    public void A_second_set_up_builds_the_new_road_at_once_and_the_old_one_goes_at_the_end_of_the_frame()
    {
        SavedLevel = 1;
        Levels.InitRoad();
        var first = Levels.GetRoad()!;
        SavedLevel = 2;

        Levels.InitRoad();

        var second = Levels.GetRoad()!;
        Assert.NotSame(first, second);
        // The old road is only marked here. Until the step below completes, both roads hang under
        // the parent, so code that runs in the same frame must use GetRoad and not search the
        // children.
        Assert.True(first.Node.IsDestroyPending);
        Assert.False(first.Node.IsDestroyed);
        World.Step(FRAME);
        Assert.True(first.Node.IsDestroyed);
        Assert.Same(second.Node, Assert.Single(_roadParent.Children));
    }

    [Fact]
    public void Two_set_ups_in_one_frame_leave_only_the_last_road()
    {
        SavedLevel = 1;
        // Two roads are replaced before any frame has ended, and a single step has to clear both.
        Levels.InitRoad();
        Levels.InitRoad();
        Levels.InitRoad();

        World.Step(FRAME);

        Assert.Same(Levels.GetRoad()!.Node, Assert.Single(_roadParent.Children));
    }

    [Fact]
    public void The_level_manager_raises_the_first_set_up_on_its_first_frame()
    {
        SavedLevel = 2;
        Levels.Enabled = true;
        // The road held so far comes from the fixture and has no parent, so the road found after
        // the step must be a newly built one.
        Assert.Null(Levels.GetRoad()!.Node.Parent);

        World.Step(FRAME);

        Assert.Equal("RoadLevel2", Levels.GetRoad()!.Node.Name);
        // A later init signal rebuilds the road; one child left after the step shows the earlier
        // road was removed and the signal was not handled twice.
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.Single(_roadParent.Children);
    }

    /// <summary>
    /// Ids 1 to 3 each place a single piece of scenery, while 0 means a bare segment.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void A_segment_places_the_scenery_it_draws_and_none_for_zero(int id, int placed)
    {
        var segment = World.CreateNode("Segment").AddComponent<RoadEntityManager>();
        segment.Enabled = false;
        segment._environmentTrans = World.CreateNode("Scenery", segment.Node);

        segment.InitEnvironment(id);

        Assert.Equal(placed, segment._environmentTrans.ChildCount);
    }
}
