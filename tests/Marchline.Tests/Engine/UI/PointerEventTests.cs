/*
 * Checks which pointer events reach which nodes, and in what order, as the pointer moves, presses,
 * drags and releases. A call to the fixture's Pointer gives the button state and a screen
 * position, and the listeners on Panel, A and B write "name:event" into the shared Heard list,
 * which the tests compare or clear between steps. Log.Sink is static, so the constructor points it
 * at this instance's error list and Dispose takes it away again.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Tests.Engine.Core;

namespace Marchline.Tests.Engine.UI;

public class PointerEventTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly Canvas _layer;
    private readonly Node _panel;
    private readonly Node _a;
    private readonly Node _b;
    private readonly List<string> _errors = [];

    public PointerEventTests()
    {
        // a panel that is itself clickable, holding buttons A (with a picture child) and B
        _layer = _ui.Layer("Layer");
        _panel = _ui.Box("Panel", _layer, new Vector2(800, 800));
        _a = _ui.Box("A", _panel, new Vector2(200, 200), new Vector2(-200, 0));
        // Icon gets no listener, so events that hit it have to climb to A, the nearest node above
        // with a handler.
        _ui.Box("Icon", _a, new Vector2(100, 100));
        _b = _ui.Box("B", _panel, new Vector2(200, 200), new Vector2(200, 0));
        _ui.Listen(_panel);
        _ui.Listen(_a);
        _ui.Listen(_b);
        // Keeps error lines alone, so other logging can't upset the test that counts them.
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
    }

    public void Dispose()
    {
        // The sink is shared by the whole process; left in place, it would go on writing into the
        // list of a finished test.
        Log.Sink = null;
        GC.SuppressFinalize(this);
    }

    private static readonly Dictionary<string, Vector2> Places = new()
    {
        ["A"] = new(540 - 200, 960),
        ["A edge"] = new(540 - 290, 960),
        ["Icon"] = new(540 - 200 + 10, 960 - 10),
        ["B"] = new(540 + 200, 960),
        ["Panel"] = new(540, 960 - 300),
        ["outside"] = new(40, 40),
    };

    /// <summary>
    /// Leaves out enter and exit, which come with nearly any movement, so that a test of presses
    /// and drags can state its sequence exactly.
    /// </summary>
    private List<string> Presses() => _ui.Heard.Where(h => !h.EndsWith(":enter", StringComparison.Ordinal) && !h.EndsWith(":exit", StringComparison.Ordinal)).ToList();

    // the pointer goes down at the first place, moves through the middle ones held, and comes up at the last
    [Theory]
    [InlineData("A A", "A:down A:up A:click")]
    [InlineData("Icon A edge", "A:down A:up A:click")]
    [InlineData("A B", "A:down A:up")]
    [InlineData("A outside A", "A:down A:up A:click")]
    [InlineData("A Panel", "A:down A:up")]
    [InlineData("Panel A", "Panel:down Panel:up")]
    [InlineData("Panel Panel", "Panel:down Panel:up Panel:click")]
    [InlineData("outside A", "")]
    [InlineData("A outside", "A:down A:up")]
    public void A_click_needs_the_press_and_the_release_over_the_same_nearest_handler(string path, string expected)
    {
        var places = SplitPlaces(path);
        // The pointer first arrives with the button up, so the press that follows is a change of
        // button state alone.
        _ui.Pointer(false, places[0]);
        _ui.Pointer(true, places[0]);
        for (int i = 1; i < places.Count; i++)
        {
            _ui.Pointer(true, places[i]);
        }
        // The release comes where the last held move ended, so the click is judged by that place.
        // "Panel A" gives no click: A lies inside Panel, but the nearest handler at the release is
        // A, not the pressed Panel.
        _ui.Pointer(false, places[^1]);
        Assert.Equal(expected, string.Join(' ', Presses()));
    }

    private static List<Vector2> SplitPlaces(string path)
    {
        var result = new List<Vector2>();
        var words = path.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            // Tries two words as one name first, because "A edge" also begins with the name "A".
            // "Icon A edge" gives Icon, then "A edge", and the extra step skips "edge". A word
            // that is no place throws at the lookup.
            if (i + 1 < words.Length && Places.ContainsKey(words[i] + " " + words[i + 1]))
            {
                result.Add(Places[words[i] + " " + words[i + 1]]);
                i++;
            }
            else
            {
                result.Add(Places[words[i]]);
            }
        }
        return result;
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_an_element_and_its_children()
    {
        _ui.Pointer(false, Places["outside"]);
        Assert.Empty(_ui.Heard);

        _ui.Pointer(false, Places["A"]);
        // Enter goes from the innermost node outwards, and so does exit further down.
        Assert.Equal(["A:enter", "Panel:enter"], _ui.Heard);

        // over A's own picture child: still over A, so nothing changes
        _ui.Heard.Clear();
        _ui.Pointer(false, Places["Icon"]);
        Assert.Empty(_ui.Heard);

        // to the sibling: the panel stays entered
        _ui.Pointer(false, Places["B"]);
        // Panel holds both A and B, so it gets neither an exit nor an enter.
        Assert.Equal(["A:exit", "B:enter"], _ui.Heard);

        _ui.Heard.Clear();
        _ui.Pointer(false, Places["outside"]);
        Assert.Equal(["B:exit", "Panel:exit"], _ui.Heard);
    }

    [Fact]
    public void The_element_under_a_still_pointer_moved_to_another_panel_exits_the_old_one_and_enters_the_new()
    {
        // the same element stays under the pointer; only the chain above it changed
        var other = _ui.Box("Other", _layer, new Vector2(800, 800), target: false);
        _ui.Listen(other);
        _ui.Pointer(false, Places["A"]);
        _ui.Heard.Clear();

        // Other has Panel's size and place, so keeping A's local position leaves A under the
        // pointer.
        _a.SetParent(other, worldPositionStays: false);
        _ui.Pointer(false, Places["A"]);

        Assert.Equal(["Panel:exit", "Other:enter"], _ui.Heard);
    }

    [Fact]
    public void Leaving_and_releasing_in_one_frame_delivers_the_exit_before_the_up()
    {
        // a press-and-release button fires only when still over itself at the up; the exit must come first
        _ui.Pointer(true, Places["A"]);
        _ui.Heard.Clear();
        _ui.Pointer(false, Places["outside"]);
        Assert.Equal(["A:exit", "Panel:exit", "A:up"], _ui.Heard);
    }

    [Fact]
    public void Hiding_the_pressed_button_mid_press_delivers_nothing_more_to_it()
    {
        _ui.Pointer(true, Places["A"]);
        _a.SetActive(false);
        // A gets neither up nor click once hidden, though the pointer is still where A was.
        _ui.Pointer(false, Places["A"]);
        Assert.Equal(["A:down"], Presses());
        // the panel beneath is now under the pointer but was not pressed
        Assert.DoesNotContain("Panel:click", _ui.Heard);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_on_its_node_still_hear_the_event()
    {
        _a.AddComponent<Throwing>();
        _ui.Tap(Places["A"]);
        Assert.Contains("A:click", _ui.Heard);
        // The failing component's name must be in one error line, so a maintainer reading the log
        // can find it.
        Assert.Single(_errors, e => e.Contains("Throwing", StringComparison.Ordinal));

        // and the next press starts clean
        _ui.Heard.Clear();
        _ui.Tap(Places["B"]);
        Assert.Equal(["B:down", "B:up", "B:click"], Presses());
    }

    [Fact]
    public void A_drag_that_belongs_to_a_list_takes_the_press_from_the_button_inside_it()
    {
        var list = _panel.AddComponent<DragRecorder>();
        // Sharing one list puts the drag events in order among the button's own events.
        list.Heard = _ui.Heard;

        // a small wobble is still a click
        _ui.Pointer(true, Places["A"]);
        // 4 pixels must stay below the drag threshold and the 30 used further down must pass it.
        _ui.Pointer(true, Places["A"] + new Vector2(4, 0));
        _ui.Pointer(false, Places["A"] + new Vector2(4, 0));
        Assert.Equal("A:down A:up A:click", string.Join(' ', Presses()));

        _ui.Heard.Clear();
        _ui.Pointer(true, Places["A"]);
        _ui.Pointer(true, Places["A"] + new Vector2(0, 30));
        _ui.Pointer(true, Places["A"] + new Vector2(0, 60));
        _ui.Pointer(false, Places["A"] + new Vector2(0, 60));
        // A gets its up right after the drag begins, so it isn't left pressed. The release, 60
        // below A's centre, is still over A, which reaches 100, so the missing click is due to the
        // drag and not to leaving the button.
        Assert.Equal("A:down Panel:begin A:up Panel:drag Panel:drag Panel:end", string.Join(' ', Presses()));
        Assert.False(_ui.Events.Pointer.Dragging);
    }

    [Fact]
    public void The_event_data_says_where_the_press_began_and_what_was_pressed()
    {
        var probe = _b.AddComponent<Probe>();
        _ui.Pointer(true, Places["B"]);
        _ui.Pointer(false, Places["outside"]);
        Assert.Equal(Places["B"], probe.PressPosition);
        Assert.Equal(_b, probe.Pressed);
        // Where the press began is still known after the release, while IsPointerOverUI follows
        // the pointer's present place.
        Assert.True(_ui.Events.PressStartedOverUI);
        Assert.False(_ui.Events.IsPointerOverUI);
    }

    private sealed class Throwing : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken button");
    }

    /// <summary>
    /// Copies the values during the up event, so the test sees what a handler is given at that
    /// moment.
    /// </summary>
    private sealed class Probe : Component, IPointerUpHandler
    {
        public Vector2 PressPosition { get; private set; }

        public Node? Pressed { get; private set; }

        public void OnPointerUp(PointerEventData eventData)
        {
            PressPosition = eventData.PressPosition;
            Pressed = eventData.PointerPress;
        }
    }

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Heard { get; set; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Heard.Add(Name + ":begin");

        public void OnDrag(PointerEventData eventData) => Heard.Add(Name + ":drag");

        public void OnEndDrag(PointerEventData eventData) => Heard.Add(Name + ":end");
    }
}
