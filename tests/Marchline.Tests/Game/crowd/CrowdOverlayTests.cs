/*
 * Runs whole game sessions without a window and checks what is laid over the road: the head-count
 * badge, the pop of a gate's change, the progress bar and the home page. OpenLevel must come first
 * in a test, because it starts the session that Game, Crowd, Badge and Frames work on. It leaves
 * the level set up but not running, and a test calls OnStartGame when it wants the run. Screen
 * places are compared by projecting world points with the main camera and setting them against the
 * interface's rectangles.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Harness;

namespace Marchline.Tests.Game.Crowd;

/// <summary>
/// The whole game headless: the head-count badge beside the years label, the pop of a gate's change, the bar
/// of the road run, and the home page's title and purse kept off the road's labels.
/// </summary>
public sealed class CrowdOverlayTests : SessionFixture
{
    private World Game => GameSession.World;

    /// <summary>
    /// Null until OpenLevel assigns it, so nothing that goes through Game may be used before.
    /// </summary>
    private Marchline.Harness.GameSession GameSession { get; set; } = null!;

    /// <summary>
    /// Searches the world anew at each call and fails unless there is exactly one crowd, so a
    /// leftover from an earlier set-up would be noticed.
    /// </summary>
    private PlayerManager Crowd()
    {
        var found = new List<PlayerManager>();
        Game.FindComponents(found);
        return Assert.Single(found);
    }

    private HeadCountBadge Badge()
    {
        var found = new List<HeadCountBadge>();
        Game.FindComponents(found);
        return Assert.Single(found);
    }

    /// <summary>
    /// A step that returns false fails the test at once, so a session that has ended does not go on
    /// unnoticed.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(GameSession.Step());
        }
    }

    /// <summary>
    /// The session needs to be running before the save is changed, and the save has to be changed
    /// before OnInitGame, which sets the level up from it. The last two frames let the new level
    /// settle.
    /// </summary>
    private void OpenLevel(int level, int people)
    {
        GameSession = Start();
        Frames(2);
        var save = DataGameSave.data.playerStatsBaseSave;
        save.currentLevel = level;
        save.currentAmountPeople = people;
        GameStateManager.OnInitGame();
        Frames(2);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_badge_counts_the_soldiers_beside_the_years_label_and_stays_on_screen_at_either_limit(float side)
    {
        OpenLevel(2, PlayerManager.MAX_PLAYER);
        var crowd = Crowd();
        var badge = Badge();
        Assert.True(badge.IsShown);
        Assert.Equal(crowd.GetListPlayer().Count, badge.ShownCount);
        Assert.Equal(NumberText(badge.ShownCount), badge._txtCount.Text);

        GameStateManager.OnStartGame();
        // Seconds are turned into frames at 60 a second, and the cast drops a fraction of a frame.
        Frames((int)(CameraFollow.CHILD_MOVE_SECONDS * 60f));
        Game.Input.SetSteerKeys(side);
        Frames(60);
        Assert.Equal(side * PlayerController.MAX_X, crowd.Node.Position.X, 2);

        var screen = new UIRect(0f, 0f, Game.Screen.Width, Game.Screen.Height);
        var bounds = badge.ScreenBounds;
        Assert.True(bounds.Min.X >= 0f && bounds.Min.Y >= 0f && bounds.Max.X <= screen.Width && bounds.Max.Y <= screen.Height,
            $"badge at {bounds} on a {screen} screen");
        // level with the label, and beside its text rather than over it
        var years = crowd.yearsUIManager.YearsLabel;
        var camera = Game.MainCamera!;
        var label = camera.WorldToScreenPoint(years.WorldPosition);
        Assert.InRange(label.Y, bounds.Min.Y, bounds.Max.Y);
        // Half the text's width in world units, at about 0.6 of the size per character. Its two
        // ends are projected separately below, since the size on screen depends on depth.
        float halfText = (years.Text.Length * 0.6f * 0.5f + years.OutlineWidth) * years.Size;
        float textLeft = camera.WorldToScreenPoint(years.WorldPosition - new Vector3(halfText, 0f, 0f)).X;
        float textRight = camera.WorldToScreenPoint(years.WorldPosition + new Vector3(halfText, 0f, 0f)).X;
        // The badge may stand on either side of the text. The side is kept because the pop's check
        // further down depends on it.
        bool onRight = bounds.Min.X >= textRight;
        Assert.True(onRight || bounds.Max.X <= textLeft, $"text from x {textLeft} to {textRight}, badge {bounds.Min.X} to {bounds.Max.X}");

        // a soldier lost: the badge follows at once
        crowd.OnRemovePlayerEntityHitGate(3f);
        Frames(1);
        Assert.Equal(crowd.GetListPlayer().Count, badge.ShownCount);
        // its pop grows away from the label, never back over it
        var popped = badge._body.GetComponent<RectTransform>()!.ScreenBounds;
        // The body must have grown by now, or the check of its inner edge would hold without a
        // pop.
        Assert.True(popped.Width > badge.ScreenBounds.Width, "the badge pops");
        // Only the edge facing the label is held, with half a pixel of slack: the left one when
        // the badge is on the right, the right one otherwise.
        Assert.True(onRight ? popped.Min.X >= badge.ScreenBounds.Min.X - 0.5f : popped.Max.X <= badge.ScreenBounds.Max.X + 0.5f,
            $"popped over {popped.Min.X} to {popped.Max.X}, placed over {badge.ScreenBounds.Min.X} to {badge.ScreenBounds.Max.X}");

        // the finish hides the label, and the badge with it
        crowd.yearsUIManager.Hide();
        Frames(1);
        Assert.False(badge.IsShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(27)]
    [InlineData(40)]
    public void The_home_pages_title_and_purse_cover_none_of_the_roads_labels(int level)
    {
        // The run is not started here, so the home page is still up over the road.
        OpenLevel(level, 1);
        var ui = UIManager.Instance!;
        var camera = Game.MainCamera!;
        var covers = new List<(string Name, UIRect Rect)>
        {
            ("title", ui._txtCurrentMapLevel!.GetComponent<RectTransform>()!.ScreenBounds),
            ("gold", ui.GetCurrencyUI()!._goldRoot!.GetComponent<RectTransform>()!.ScreenBounds),
            ("diamonds", ui.GetCurrencyUI()!._diamondRoot!.GetComponent<RectTransform>()!.ScreenBounds),
        };
        // Pixels covered by one world unit at depth 1. With a 60 degree view and a height of 1000
        // that is about 866, so a label of size 1 at depth 10 is about 87 pixels high.
        float pixelsPerUnitAtOne = Game.Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        var labels = new List<WorldLabel>();
        Game.FindComponents(labels);
        int seen = 0;
        foreach (var label in labels)
        {
            // The crowd's own years label is left out; only the labels along the road are held
            // against the title and the purse.
            if (!label.IsDrawn || label == Crowd().yearsUIManager.YearsLabel)
            {
                continue;
            }
            var at = camera.WorldToScreenPoint(label.WorldPosition);
            // The floor of 0.01 avoids a division by zero or by a negative depth; labels behind
            // the near plane are dropped just below.
            float height = label.Size * pixelsPerUnitAtOne / MathF.Max(at.Z, 0.01f);
            // behind the camera, off the screen or too small to be drawn
            if (at.Z <= camera.Near || height < 4f || at.Y < -height || at.Y > Game.Screen.Height + height)
            {
                continue;
            }
            seen++;
            // Half of 0.6 of the height per character, the same estimate of the glyph width as for
            // the years label.
            float halfWidth = label.Text.Length * 0.3f * height;
            var rect = new UIRect(at.X - halfWidth, at.Y - height * 0.5f, halfWidth * 2f, height);
            foreach (var (name, cover) in covers)
            {
                Assert.True(cover.Intersect(rect).IsEmpty, $"level {level}: the {name} at {cover} covers \"{label.Text}\" at {rect}");
            }
        }
        // With no label in view the loop would check nothing and pass.
        Assert.True(seen > 0, "no road label in view");
    }

    /// <summary>
    /// A bare gate that carries only its kind and operator; the amount is handed to OnHitGate
    /// separately.
    /// </summary>
    private GateController Gate(GateEffectType effect, GateValueType type)
    {
        var gate = Game.CreateNode("Gate").AddComponent<GateController>();
        gate._gateEffectType = effect;
        gate._gateValueType = type;
        return gate;
    }

    /// <summary>
    /// The text shows the change, not the operator: four people times 2 make eight, so "+4", and
    /// ten years divided by 2 leave five, so "-5 YRS".
    /// </summary>
    [Theory]
    [InlineData(GateEffectType.People, GateValueType.Addition, 3f, "+3")]
    [InlineData(GateEffectType.People, GateValueType.Subtraction, 2f, "-2")]
    [InlineData(GateEffectType.People, GateValueType.Multiplication, 2f, "+4")]
    [InlineData(GateEffectType.Years, GateValueType.Addition, 5f, "+5 YRS")]
    [InlineData(GateEffectType.Years, GateValueType.Division, 2f, "-5 YRS")]
    public void A_gate_pops_what_it_did_to_the_crowd_where_the_crowd_is(GateEffectType effect, GateValueType type, float value, string shown)
    {
        OpenLevel(2, 4);
        GameStateManager.OnStartGame();
        Frames(30);
        var crowd = Crowd();
        var pop = CrowdChangePop.Instance!;
        // ten years to start from
        crowd.OnHitGate(Gate(GateEffectType.Years, GateValueType.Addition), 10f);
        Frames(60);
        crowd.OnHitGate(Gate(effect, type), value);
        Assert.Equal(shown, pop.LastText);
        // Single fails on none and on two, so the change takes exactly one live slot. Asking for
        // an active node skips slots that are idle.
        var slot = pop._slots.Single(s => s.Text.Text == shown && s.Place.Node.ActiveSelf);
        Assert.Equal(shown.StartsWith('+') ? CrowdChangePop.Gain : CrowdChangePop.Loss, slot.Text.Color);
        // it rises from over the crowd and fades out
        var label = Game.MainCamera!.WorldToScreenPoint(crowd.yearsUIManager.YearsLabel.WorldPosition);
        Assert.InRange(slot.Place.ScreenCenter.X, label.X - 60f, label.X + 60f);
        // Two frames beyond the pop's lifetime, so rounding the seconds down to frames cannot
        // leave it half faded.
        Frames((int)(CrowdChangePop.SECONDS * 60f) + 2);
        Assert.Equal(0f, slot.Group.Alpha, 3);
        Assert.False(slot.Place.Node.ActiveSelf);
    }

    [Fact]
    public void Where_nothing_is_drawn_a_gate_names_what_it_did_and_pops_no_label()
    {
        OpenLevel(2, 4);
        GameStateManager.OnStartGame();
        Frames(10);
        // Looks are switched off only after the run has started. The crowd still takes the gate's
        // effect and the text is still recorded, but no slot is turned on.
        Game.SkipsLooks = true;
        Crowd().OnHitGate(Gate(GateEffectType.People, GateValueType.Addition), 3f);
        var pop = CrowdChangePop.Instance!;
        Assert.Equal("+3", pop.LastText);
        Assert.All(pop._slots, s => Assert.False(s.Place.Node.ActiveSelf));
    }

    [Fact]
    public void A_gate_that_changes_nothing_the_player_sees_pops_nothing()
    {
        OpenLevel(2, 4);
        GameStateManager.OnStartGame();
        Frames(10);
        // a few weeks (the gate hands on their share of a year): the years shown stay as they were
        Crowd().OnHitGate(Gate(GateEffectType.Weeks, GateValueType.Addition), 0.3f);
        Assert.Equal("", CrowdChangePop.Instance!.LastText);
    }

    // level 3 set up and started, two frames run
    private FinishProgressBar StartWithBar()
    {
        OpenLevel(3, 1);
        var bars = new List<FinishProgressBar>();
        // The bar is looked up before the run starts, so inactive nodes are searched as well.
        Game.FindComponents(bars, includeInactive: true);
        var bar = Assert.Single(bars);
        GameStateManager.OnStartGame();
        Frames(2);
        return bar;
    }

    [Fact]
    public void The_progress_bar_fills_from_the_start_line_to_the_finish_point()
    {
        var bar = StartWithBar();
        Assert.InRange(bar.Share, 0f, 0.02f);
        float last = bar.Share;
        // Twenty rounds of 30 frames make ten seconds. The share may stand still between two
        // readings but must not fall.
        for (int i = 0; i < 20; i++)
        {
            Frames(30);
            Assert.True(bar.Share >= last, $"{bar.Share} after {last}");
            last = bar.Share;
        }
        Assert.True(last > 0.1f, $"share {last} after 10 s");
        // The fill is 600 units wide when full, so a share of 0.25 would be 150.
        Assert.Equal(last * 600f, bar._fill.SizeDelta.X, 1);
    }

    [Fact]
    public void The_progress_bar_leaves_with_the_run_and_is_back_for_the_next()
    {
        var bar = StartWithBar();
        Assert.True(bar.Shown);

        GameStateManager.OnGameEnd(true);
        // Two seconds are allowed for the bar to leave; for the next run a single frame has to
        // bring it back.
        Frames(120);
        Assert.False(bar.Shown);

        GameStateManager.OnInitGame();
        Frames(2);
        GameStateManager.OnStartGame();
        Frames(1);
        Assert.True(bar.Shown);
    }

    [Fact]
    public void Where_nothing_is_drawn_the_badge_and_the_bar_stay_as_they_were()
    {
        var bar = StartWithBar();
        var badge = Badge();
        Frames(30);
        Game.SkipsLooks = true;
        // The readings to compare with are taken one frame after looks go off, so they already
        // belong to the frozen state.
        Frames(1);
        float share = bar.Share;
        int shown = badge.ShownCount;

        Crowd().OnAddPlayerEnitityHitGate(3f);
        Frames(120);

        Assert.Equal(share, bar.Share);
        Assert.Equal(shown, badge.ShownCount);
        // Shows that the crowd did grow, so the unchanged badge was left alone and not simply
        // still right.
        Assert.NotEqual(shown, Crowd().GetListPlayer().Count);
    }

    private static string NumberText(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
