using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.UI;

/// <summary>A world with a screen, the UI event system, and helpers to build layers and elements and to tap.</summary>
internal sealed class UIFixture
{
    public UIFixture(int width = 1080, int height = 1920)
    {
        World = new World();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Events = UIEventSystem.Install(World);
    }

    public World World { get; }

    public UIEventSystem Events { get; }

    /// <summary>What the recorders heard, as "Name:event".</summary>
    public List<string> Heard { get; } = [];

    public Canvas Layer(string name, int sortOrder = 0, float match = 0f)
    {
        var node = World.CreateNode(name, active: false);
        node.Tag = name;
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = match;
        node.SetActive(true);
        return canvas;
    }

    /// <summary>A fixed-size element with a picture (a raycast target unless told otherwise) at an anchor point.</summary>
    public Node Box(string name, Node parent, Vector2 size, Vector2 position = default, Vector2? anchor = null, bool target = true)
    {
        var node = World.CreateNode(name, parent);
        node.AddComponent<RectTransform>().Place(anchor ?? new Vector2(0.5f, 0.5f), size, position);
        node.AddComponent<UIImage>().RaycastTarget = target;
        return node;
    }

    public Node Box(string name, Canvas parent, Vector2 size, Vector2 position = default, Vector2? anchor = null, bool target = true) =>
        Box(name, parent.Node, size, position, anchor, target);

    /// <summary>Adds a recorder of every pointer event to the node.</summary>
    public Recorder Listen(Node node)
    {
        var r = node.AddComponent<Recorder>();
        r.Heard = Heard;
        return r;
    }

    public void Pointer(bool down, Vector2 at)
    {
        World.Input.SetPointer(down, at);
        World.Step(FrameTime.FRAME);
    }

    public void Tap(Vector2 at)
    {
        Pointer(true, at);
        Pointer(false, at);
    }

    /// <summary>Screen pixel of a canvas point of the given layer.</summary>
    public static Vector2 Px(Canvas c, float x, float y) => c.ToScreen(new Vector2(x, y));
}

/// <summary>Writes every pointer event it receives to a shared list.</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Heard { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Heard.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Heard.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Heard.Add(Name + ":click");

    public void OnPointerEnter(PointerEventData eventData) => Heard.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => Heard.Add(Name + ":exit");
}
