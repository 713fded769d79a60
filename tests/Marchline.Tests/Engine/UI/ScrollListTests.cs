/*
 * Drives a ScrollList through simulated pointer and wheel input and checks where its cells, scroll
 * position and speed end up. The constructor builds one layer with a full-size picture behind the
 * view, fills the content with cells, lays them out and steps one frame, so each case starts at
 * scroll zero. Input goes through the fixture's Pointer, which sets the pointer and steps the
 * world by one frame; the helpers here build drags and idle time from such frames. Expected
 * positions are written in the view's own coordinates and turned into screen pixels by InView,
 * with y growing downwards.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

/// <summary>
/// A 700 x 400 view at the screen's centre over seven 200 x 200 cells in rows of three (content 680 high, so it
/// scrolls 280 at most). The screen is the layer's reference size, so one pixel is one canvas unit.
/// </summary>
public sealed class ScrollListTests
{
    private const float FRAME = FrameTime.FRAME;

    private readonly UIFixture _ui = new();
    private readonly ScrollList _list;
    /// <summary>
    /// In content order, so cell i sits in row i / 3 and column i % 3: cell 4 is the middle of the
    /// second row.
    /// </summary>
    private readonly List<Node> _cells = [];
    /// <summary>
    /// Covers the whole layer behind the view, so a raycast that the list's cells do not take lands
    /// here and not on nothing.
    /// </summary>
    private readonly Node _back;

    public ScrollListTests()
    {
        var layer = _ui.Layer("Layer");
        _back = _ui.World.CreateNode("Back", layer.Node);
        _back.AddComponent<RectTransform>().Stretch();
        _back.AddComponent<UIImage>();
        var view = _ui.Box("View", layer, new Vector2(700, 400));
        _list = view.AddComponent<ScrollList>();
        var content = _ui.World.CreateNode("Content", view);
        content.AddComponent<RectTransform>();
        _list.Content = content;
        _list.Columns = 3;
        _list.CellSize = new Vector2(200, 200);
        _list.Spacing = new Vector2(20, 20);
        _list.Padding = 20;
        for (int i = 0; i < 7; i++)
        {
            // The 10 x 10 size is only a start: Layout gives the cells their CellSize, and the
            // raycasts near a cell's edge depend on that.
            var cell = _ui.Box($"Cell{i}", content, new Vector2(10, 10));
            _ui.Listen(cell);
            _cells.Add(cell);
        }
        // Comes after the columns, sizes and all seven cells are set, since the positions are
        // worked out from them.
        _list.Layout();
        _ui.World.Step(FRAME);
    }

    // the view spans x 190..890 and y 760..1160 on the screen
    private static Vector2 InView(float x, float y) => new(190 + x, 760 + y);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _ui.World.Step(FRAME);
        }
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="steps"/> frames, holds still, lets go.</summary>
    private void Drag(Vector2 from, Vector2 by, int steps = 1, int still = 0)
    {
        // The press gets a frame of its own before any movement, so the list sees where the drag
        // starts.
        _ui.Pointer(true, from);
        for (int i = 1; i <= steps; i++)
        {
            // Equal shares of the way, ending exactly on from + by: 60 units in 3 steps is 20 a
            // frame, which sets the speed of a flick.
            _ui.Pointer(true, from + by * i / steps);
        }
        for (int i = 0; i < still; i++)
        {
            _ui.Pointer(true, from + by);
        }
        // Released at the last point reached, so the release itself adds no movement.
        _ui.Pointer(false, from + by);
    }

    [Fact]
    public void Layout_places_the_cells_in_rows_and_sizes_the_content()
    {
        // Three columns need only 680 across (3 * 200 + 2 * 20 + 2 * 20), but the width reported
        // is the view's 700, which leaves nothing to scroll sideways. The height is the same sum
        // over three rows, and 680 - 400 gives the 280.
        Assert.Equal(new Vector2(700, 680), _list.ContentSize);
        Assert.Equal(new Vector2(0, 280), _list.MaxScroll);
        Assert.Equal(InView(20 + 100, 20 + 100), _cells[0].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(InView(20 + 2 * 220 + 100, 20 + 100), _cells[2].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(InView(20 + 100, 20 + 2 * 220 + 100), _cells[6].GetComponent<RectTransform>()!.ScreenCenter);

        // a cell switched off leaves no gap
        _cells[1].SetActive(false);
        // Six active cells fill two rows: 2 * 200 + 20 + 2 * 20 = 460 high, 60 more than the view.
        // Cell 2 moves up into the second column.
        _list.Layout();
        Assert.Equal(InView(20 + 220 + 100, 20 + 100), _cells[2].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(new Vector2(0, 60), _list.MaxScroll);
    }

    [Theory]
    [InlineData("set inside", 0, 120, 0, 120)]
    [InlineData("set past the end", 0, 900, 0, 280)]
    [InlineData("set before the start", 0, -50, 0, 0)]
    [InlineData("set sideways on a vertical list", 300, 10, 0, 10)]
    public void The_scroll_position_is_kept_between_the_ends(string _, float x, float y, float expectX, float expectY)
    {
        _list.ScrollPosition = new Vector2(x, y);
        Assert.Equal(new Vector2(expectX, expectY), _list.ScrollPosition);
        // the content moves with it: the first cell's centre rises by the scroll
        Assert.Equal(InView(120, 120 - expectY), _cells[0].GetComponent<RectTransform>()!.ScreenCenter);
    }

    [Theory]
    [InlineData("drag up scrolls down", -100, 100)]
    [InlineData("drag down at the top stays", 150, 0)]
    [InlineData("drag far up stops at the end", -600, 280)]
    public void A_drag_moves_the_content_with_the_pointer_and_stops_at_the_ends(string _, float dy, float expected)
    {
        _ui.Pointer(true, InView(350, 200));
        // One frame carries the whole move. With dy -600 the pointer ends above the view, and the
        // list must still follow it, up to its end.
        _ui.Pointer(true, InView(350, 200 + dy));
        Assert.True(_list.IsDragging);
        Assert.Equal(expected, _list.ScrollPosition.Y, 3);
        _ui.Pointer(false, InView(350, 200 + dy));
        Assert.False(_list.IsDragging);
    }

    [Fact]
    public void A_flick_glides_on_with_a_dying_speed_and_stops_within_the_ends()
    {
        // Scrolls by 60 of the 280, which leaves room for the glide to show before an end could
        // stop it.
        Drag(InView(350, 300), new Vector2(0, -60), steps: 3);
        float released = _list.ScrollPosition.Y;
        Assert.True(_list.Velocity.Y > 0f);
        Frames(1);
        float next = _list.ScrollPosition.Y;
        Assert.True(next > released, "no glide after the release");
        var before = _list.Velocity.Y;
        Frames(1);
        Assert.True(_list.Velocity.Y < before, "the glide does not slow down");
        // Long enough for the glide to die out. The speed must then be exactly zero, not just
        // small.
        Frames(600);
        Assert.Equal(Vector2.Zero, _list.Velocity);
        Assert.InRange(_list.ScrollPosition.Y, next, 280f);
    }

    [Fact]
    public void A_glide_that_reaches_the_end_stops_there()
    {
        // The drag covers 250 of the 280 at 125 a frame, so the glide has 30 left and must run
        // into the end, where the speed is dropped at once.
        Drag(InView(350, 380), new Vector2(0, -250), steps: 2);
        Frames(60);
        Assert.Equal(280f, _list.ScrollPosition.Y, 3);
        Assert.Equal(Vector2.Zero, _list.Velocity);
    }

    [Fact]
    public void A_drag_held_still_before_its_release_hardly_glides_and_a_touch_catches_a_glide()
    {
        // The still frames bring the measured speed down before the release; without them the same
        // drag ends in a glide, as the second half shows.
        Drag(InView(350, 300), new Vector2(0, -60), steps: 3, still: 20);
        Assert.True(_list.Velocity.Length() < 5f, $"speed {_list.Velocity} after holding still");

        _list.ScrollPosition = Vector2.Zero;
        Drag(InView(350, 300), new Vector2(0, -60), steps: 3);
        Assert.NotEqual(Vector2.Zero, _list.Velocity);
        // A press with no movement is enough to stop the glide. The point is inside the view but
        // away from where the drag ended.
        _ui.Pointer(true, InView(650, 50));
        Assert.Equal(Vector2.Zero, _list.Velocity);
    }

    [Theory]
    [InlineData("a notch towards the player over the list", -1f, true, 160f)]
    [InlineData("two notches, clamped", -2f, true, 280f)]
    [InlineData("a notch away at the top", 1f, true, 0f)]
    [InlineData("a notch outside the list", -1f, false, 0f)]
    public void The_wheel_steps_the_list_under_the_pointer(string _, float notches, bool overList, float expected)
    {
        // Puts the unpressed pointer in place a frame before the wheel turns, as the position
        // decides whether the list hears it. One notch is 160 units, so two would make 320 and are
        // cut to 280.
        _ui.Pointer(false, overList ? InView(350, 200) : new Vector2(100, 100));
        _ui.World.Input.AddWheel(notches);
        _ui.World.Step(FRAME);
        Assert.Equal(expected, _list.ScrollPosition.Y, 3);
    }

    [Fact]
    public void Cells_scrolled_out_of_the_view_take_no_touch_and_are_hidden()
    {
        // row 1 of the content starts at y 240 in the view: scrolled by 280 it is at -40..160
        _list.ScrollPosition = new Vector2(0, 280);
        // Cell 3 reaches up to -40, so it does lie under this point, but the view cuts it off at 0
        // and the picture behind is hit.
        Assert.Equal(_back, _ui.World.UI.Raycast(InView(120, -20)).Target);
        Assert.Equal(_cells[3], _ui.World.UI.Raycast(InView(120, 20)).Target);
        // Cell 0 spans -260..-60 after the scroll, wholly above the view, while cell 6 spans
        // 180..380, wholly inside.
        Assert.Equal(UIElementState.Hidden, _ui.World.UI.Inspect(_cells[0]).State);
        Assert.Equal(UIElementState.Visible, _ui.World.UI.Inspect(_cells[6]).State);
    }

    [Fact]
    public void A_tap_on_a_cell_clicks_it_and_a_drag_over_it_does_not()
    {
        var at = _cells[4].GetComponent<RectTransform>()!.ScreenCenter;
        _ui.Tap(at);
        Assert.Contains("Cell4:click", _ui.Heard);

        // The tap has already left a click in the list, which would fail the check after the drag.
        _ui.Heard.Clear();
        Drag(at, new Vector2(0, -80), steps: 2);
        Assert.DoesNotContain("Cell4:click", _ui.Heard);
        // The cell still hears the release, so a pressed look can end; only the click is held
        // back.
        Assert.Contains("Cell4:up", _ui.Heard);
        Assert.True(_list.ScrollPosition.Y > 0f);
    }

    [Theory]
    [InlineData("a cell below the view", 0, 6, 280)]
    [InlineData("a cell half below", 0, 3, 60)]
    [InlineData("a cell in view stays", 100, 3, 100)]
    [InlineData("a cell above the view", 280, 0, 0)]
    public void Scrolling_a_cell_into_view_moves_the_least(string _, float start, int cell, float expected)
    {
        _list.ScrollPosition = new Vector2(0, start);
        // The 20 unit margin is brought into view too: cell 3 ends at 440, so the view's bottom
        // has to reach 460, and 460 - 400 = 60. From 100 the view shows 100..500, which already
        // holds it.
        _list.ScrollIntoView(_cells[cell]);
        Assert.Equal(expected, _list.ScrollPosition.Y, 3);
        Assert.True(_list.CanScrollTo(_cells[0]));
        Assert.Same(_list, ScrollList.Enclosing(_cells[cell]));
        Assert.Null(ScrollList.Enclosing(_back));
    }
}
