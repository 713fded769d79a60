/*
 * Checks the label that the crowd's yearsUIManager drives. The tests cover how a float becomes
 * text, when that text is rebuilt, and which events hide the label. CrowdFixture supplies the
 * crowd and the helpers that start it, run time and pass gates, and a fresh SetUp is what brings a
 * hidden label back.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class YearsLabelTests : CrowdFixture
{
    /// <summary>
    /// 3.5 and 4.5 both give 4, while 2.5 gives 2. The last row is a whole number that a float
    /// holds exactly, and it must appear without group separators.
    /// </summary>
    [Theory]
    [InlineData(3.5f, "4")]
    [InlineData(2.5f, "2")]
    [InlineData(4.5f, "4")]
    [InlineData(0f, "0")]
    [InlineData(12.4f, "12")]
    [InlineData(1234567f, "1234567")]
    public void The_label_shows_whole_years_rounding_halves_to_even(float years, string text)
    {
        SetUp();
        Crowd.yearsUIManager.UpdateYears(years);
        Assert.Equal(text, Crowd.yearsUIManager.Text);
    }

    [Fact]
    public void The_label_makes_its_text_only_when_the_shown_number_changes()
    {
        SetUp();
        Crowd.yearsUIManager.UpdateYears(7f);
        var text = Crowd.yearsUIManager.Text;
        Crowd.yearsUIManager.UpdateYears(7.2f);
        // Same compares references: 7 and 7.2 both round to 7, so an equal string built anew would
        // fail.
        Assert.Same(text, Crowd.yearsUIManager.Text);
    }

    [Theory]
    // a pillar level: hidden once the crowd has merged
    [InlineData(2)]
    // a boss level: hidden once the crowd has sat down before the boss
    [InlineData(5)]
    public void The_label_stays_hidden_after_the_merge_or_the_boss_approach_until_the_next_set_up(int level)
    {
        DataGameSave.data.playerStatsBaseSave.currentLevel = level;
        SetUpAndStart(2);
        Assert.True(Crowd.yearsUIManager.IsShown);
        Crowd.OnHitFinishPoint(World.CreateNode("Finish"));
        Run(2.2f);
        Assert.Equal(level == 5, GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.False(Crowd.yearsUIManager.IsShown);
        // Gaining years after the finish must not bring the label back.
        PassGate(GateEffectType.Years, GateValueType.Addition, 3f);
        Assert.False(Crowd.yearsUIManager.IsShown);
        SetUp();
        Assert.True(Crowd.yearsUIManager.IsShown);
        Assert.Equal("0", Crowd.yearsUIManager.Text);
    }

    [Fact]
    public void A_lost_run_hides_the_label_until_the_next_set_up()
    {
        SetUpAndStart();
        Assert.True(Crowd.yearsUIManager.IsShown);
        GameStateManager.OnGameEnd(false);
        Assert.False(Crowd.yearsUIManager.IsShown);
        SetUp();
        Assert.True(Crowd.yearsUIManager.IsShown);
    }
}
