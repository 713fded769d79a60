using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Plays the screens with the keyboard alone. Next and Previous (and Left and Right while no run steers the
/// crowd) move a focus among the controls the player could click now, in reading order; Confirm clicks the
/// focused control, or, with nothing focused, the top window's main button or the home page's start control.
/// A keyboard click goes through the control's own pointer handlers, so every guard a tap meets still holds.
/// </summary>
public sealed class KeyboardNavigator : Component
{
    public const string CONFIRM = "Confirm";
    public const string NEXT = "Next";
    public const string PREVIOUS = "Previous";
    public const string LEFT = "Left";
    public const string RIGHT = "Right";

    public const string HIGHLIGHT_NAME = "Keyboard Focus";

    /// <summary>Above every layer, the video card's included.</summary>
    public const int ORDER_HIGHLIGHT = UiLayers.ORDER_AD + 10;

    public const float OUTLINE_WIDTH = 10f;
    public static readonly Color OutlineColor = new(1f, 0.86f, 0.2f, 1f);

    // controls whose centres lie this close in height read as one row
    private const float ROW_TOLERANCE = 8f;

    private readonly List<ButtonCustom> _buttons = [];
    private readonly List<StartGameControl> _starts = [];
    private readonly List<RewardedVideoCard> _cards = [];
    private readonly List<Component> _controls = [];
    private readonly List<Vector2> _centers = [];
    private readonly List<ScrollList?> _lists = [];
    private readonly PointerEventData _click = new();

    private Component? _focus;
    private Node? _scope;
    private Node? _highlight;
    private Canvas? _highlightCanvas;
    private PopupResult? _nextOwner;
    private ButtonCustom? _nextButton;
    private PopupSpinWheel? _spinOwner;
    private ButtonCustom? _spinButton;

    /// <summary>The control the keyboard has focused, or none.</summary>
    public Component? Focus => _focus;

    /// <summary>The controls the keyboard can reach now, in reading order (as found this frame).</summary>
    public IReadOnlyList<Component> Controls => _controls;

    protected override void Awake() => BuildHighlight();

    protected override void Update()
    {
        var input = World.Input;
        bool confirm = input.Consume(CONFIRM);
        bool steering = GameStateManager.IS_GAME_START && !RewardedVideoCard.IsShowing && Popups.Stacks.Count == 0 && !PausePanel.IsPaused;
        int move = 0;
        if (input.Consume(NEXT))
        {
            move++;
        }
        if (input.Consume(PREVIOUS))
        {
            move--;
        }
        if (!steering)
        {
            // in a run these steer the crowd; leave them for whoever else reads them
            if (input.Consume(RIGHT))
            {
                move++;
            }
            if (input.Consume(LEFT))
            {
                move--;
            }
        }

        var scope = FindScope();
        if (scope != _scope)
        {
            _scope = scope;
            _focus = null;
        }
        // walking the scene for controls is the costly part: only when a key asks for it or a focus must be kept
        if (_focus is null && move == 0 && !confirm)
        {
            PlaceHighlight();
            return;
        }
        CollectControls(scope);
        if (_focus is not null && IndexOf(_focus) < 0)
        {
            _focus = null;
        }

        if (move != 0 && _controls.Count > 0)
        {
            int at = _focus is null ? (move > 0 ? -1 : _controls.Count) : IndexOf(_focus);
            at = ((at + move) % _controls.Count + _controls.Count) % _controls.Count;
            _focus = _controls[at];
            // a cell of a scrolling list may lie outside its view
            ScrollList.Enclosing(_focus.Node)?.ScrollIntoView(_focus.Node);
        }

        // a window on the move takes no press, as it takes no tap that would pay twice
        if (confirm && !GameStatics.IsAnimating)
        {
            var target = _focus ?? DefaultControl(scope);
            if (target is not null)
            {
                Click(target);
            }
        }
        PlaceHighlight();
    }

    /// <summary>Clicks <paramref name="control"/> through its pointer handlers, as a tap on it would.</summary>
    private void Click(Component control)
    {
        switch (control)
        {
            case ButtonCustom button:
                if (!button.canClick)
                {
                    return;
                }
                bool hovered = button.isMoveEnter;
                button.isMoveEnter = true;
                button.OnPointerDown(_click);
                button.OnPointerUp(_click);
                // the pointer may still be elsewhere
                if (!button.IsDestroyed)
                {
                    button.isMoveEnter = hovered;
                }
                break;
            case StartGameControl start:
                start.OnPointerDown(_click);
                break;
        }
    }

    /// <summary>The node the keyboard is kept inside: the video card, the top window, or the whole screen (none).</summary>
    private Node? FindScope()
    {
        if (RewardedVideoCard.IsShowing)
        {
            _cards.Clear();
            World.FindComponents(_cards);
            for (int i = 0; i < _cards.Count; i++)
            {
                if (_cards[i].IsPlaying)
                {
                    var node = _cards[i].Node;
                    _cards.Clear();
                    return node;
                }
            }
            _cards.Clear();
        }
        // the rating window sits above the others and leaves the stack empty behind it
        if (PopupRating.IsShowing)
        {
            return PopupRating.Instance!.Node;
        }
        var stack = Popups.Stacks;
        return stack.Count > 0 ? stack[^1].Node : null;
    }

    private void CollectControls(Node? scope)
    {
        _controls.Clear();
        _centers.Clear();
        _lists.Clear();
        _buttons.Clear();
        _starts.Clear();
        World.FindComponents(_buttons);
        World.FindComponents(_starts);
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].canClick)
            {
                Add(_buttons[i], scope);
            }
        }
        for (int i = 0; i < _starts.Count; i++)
        {
            Add(_starts[i], scope);
        }
        _buttons.Clear();
        _starts.Clear();
    }

    private void Add(Component control, Node? scope)
    {
        var node = control.Node;
        if (!control.IsActiveAndEnabled || (scope is not null && node != scope && !node.IsChildOf(scope)))
        {
            return;
        }
        var info = World.UI.Inspect(node);
        var list = ScrollList.Enclosing(node);
        // a list's cells scrolled out of its view are still reachable: focusing one scrolls it in
        if (!info.IsClickable && (list is null || info.State != UIElementState.Hidden || !list.CanScrollTo(node)))
        {
            return;
        }
        // reading order: top to bottom, then left to right; a list's cells read together where the list stands;
        // insertion keeps it without a sort's allocations
        var c = info.ScreenCenter;
        int at = _controls.Count;
        while (at > 0 && ReadsAfter(_centers[at - 1], _lists[at - 1], c, list))
        {
            at--;
        }
        _controls.Insert(at, control);
        _centers.Insert(at, c);
        _lists.Insert(at, list);
    }

    private static bool ReadsAfter(Vector2 a, ScrollList? listA, Vector2 b, ScrollList? listB)
    {
        if (listA != listB)
        {
            a = listA is null ? a : listA.GetComponent<RectTransform>()?.ScreenCenter ?? a;
            b = listB is null ? b : listB.GetComponent<RectTransform>()?.ScreenCenter ?? b;
        }
        return MathF.Abs(a.Y - b.Y) > ROW_TOLERANCE ? a.Y > b.Y : a.X > b.X;
    }

    private int IndexOf(Component control)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i] == control)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>What Confirm presses with nothing focused, when it is among the controls reachable now.</summary>
    private Component? DefaultControl(Node? scope)
    {
        Component? main = null;
        if (scope is null)
        {
            if (PausePanel.IsPaused)
            {
                main = PausePanel.Instance!._btnResume;
            }
            else if (UIManager.Instance is { IsHomeShown: true } && !GameStateManager.IS_GAME_START)
            {
                main = _controls.Count > 0 ? FirstStart() : null;
            }
        }
        else if (scope.GetComponent<RewardedVideoCard>() is { } card)
        {
            // only once the reward is earned: an early close would throw the video away
            main = card.IsPlaying && card.Remaining <= 0f ? card._btnClose : null;
        }
        else if (scope.GetComponent<PopupRating>() is { } rating)
        {
            main = rating._btnRate;
        }
        else if (scope.GetComponent<PopupSpinWheel>() is { } wheel)
        {
            main = SpinButtonOf(wheel);
        }
        else if (scope.GetComponent<PopupResult>() is { } result)
        {
            main = result.IsRewardsPageShown ? result._btnReward : NextButtonOf(result);
        }
        return main is not null && IndexOf(main) >= 0 ? main : null;
    }

    private Component? FirstStart()
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i] is StartGameControl)
            {
                return _controls[i];
            }
        }
        return null;
    }

    private ButtonCustom? SpinButtonOf(PopupSpinWheel wheel)
    {
        if (_spinOwner != wheel || _spinButton is null || _spinButton.IsDestroyed)
        {
            _spinOwner = wheel;
            _spinButton = wheel.Node.FindDeep(PopupSpinWheel.SPIN_BUTTON)?.GetComponent<ButtonCustom>();
        }
        return _spinButton;
    }

    private ButtonCustom? NextButtonOf(PopupResult result)
    {
        if (_nextOwner != result || _nextButton is null || _nextButton.IsDestroyed)
        {
            _nextOwner = result;
            _nextButton = result.Node.FindDeep(ScreensContent.NEXT_BUTTON)?.GetComponent<ButtonCustom>();
        }
        return _nextButton;
    }

    // ---------- the focus outline ----------

    private void BuildHighlight()
    {
        var layer = World.CreateNode(HIGHLIGHT_NAME, Node, active: false);
        _highlightCanvas = layer.AddComponent<Canvas>();
        _highlightCanvas.SortOrder = ORDER_HIGHLIGHT;
        _highlightCanvas.ReferenceResolution = UiLayers.ReferenceResolution;
        _highlightCanvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        var frame = World.CreateNode("Outline", layer);
        frame.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        Edge(frame, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, OUTLINE_WIDTH));
        Edge(frame, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, OUTLINE_WIDTH));
        Edge(frame, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(OUTLINE_WIDTH, 0f));
        Edge(frame, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(OUTLINE_WIDTH, 0f));
        _highlight = frame;
        frame.SetActive(false);
        layer.SetActive(true);
    }

    private void Edge(Node frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var edge = World.CreateNode(name, frame);
        edge.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, size, Vector2.Zero);
        var image = edge.AddComponent<UIImage>();
        image.Color = OutlineColor;
        // the outline must never take a tap meant for the control under it
        image.RaycastTarget = false;
    }

    private void PlaceHighlight()
    {
        if (_highlight is null || _highlightCanvas is null)
        {
            return;
        }
        var rect = _focus?.Node.GetComponent<RectTransform>();
        if (rect is null)
        {
            if (_highlight.ActiveSelf)
            {
                _highlight.SetActive(false);
            }
            return;
        }
        var bounds = rect.ScreenBounds;
        // screen pixels (y down) to the outline layer's units (y up)
        var min = _highlightCanvas.ToCanvas(new Vector2(bounds.X, bounds.Y + bounds.Height));
        var max = _highlightCanvas.ToCanvas(new Vector2(bounds.X + bounds.Width, bounds.Y));
        var t = _highlight.GetComponent<RectTransform>()!;
        t.AnchoredPosition = min - new Vector2(OUTLINE_WIDTH, OUTLINE_WIDTH);
        t.SizeDelta = max - min + new Vector2(2f * OUTLINE_WIDTH, 2f * OUTLINE_WIDTH);
        if (!_highlight.ActiveSelf)
        {
            _highlight.SetActive(true);
        }
    }
}
