/*
 * Registers a builder that assembles the prize-wheel window as a tree of nodes and fills in the
 * fields of its PopupSpinWheel component. BuildPopupSpinWheel loads the prize data, makes the root
 * and the panel, then passes the same popup to BuildWheel and BuildAnnouncement, which attach
 * their nodes and store on it the ones it works with. Sector edges come from SectorOf, while the
 * wheel's labels and the announcement card both get their icon and amount from BuildSlot. Creation
 * order matters, because later siblings are laid over earlier ones.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The prize wheel's window, built in code for the 1080 × 1920 portrait reference. The wheel's picture is drawn
/// from the prize list: one sector per prize, centred on its angle and reaching halfway to its neighbours, and
/// label i laid on the sector of prize i, so the picture always matches the prizes' angles.
/// </summary>
public static class WheelContent
{
    /// <summary>
    /// Diameter of the wheel. The rim sizes follow from it, but LABEL_RADIUS, the slot size and the
    /// hub are fixed numbers that have to be checked when it changes.
    /// </summary>
    public const float WHEEL_SIZE = 760f;
    /// <summary>
    /// Distance from the wheel's centre to a label's centre. A slot is 210 high, so it spans radius
    /// 127 to 337, outside the hub's 60 and inside the wheel's edge at 380.
    /// </summary>
    public const float LABEL_RADIUS = 232f;

    private static readonly Color Ink = Color.Rgb(34, 38, 64);
    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(140, 92, 220);
    private static readonly Color Rim = Color.Rgb(255, 190, 60);
    private static readonly Color Green = Color.Rgb(64, 184, 84);
    private static readonly Color Slate = Color.Rgb(62, 74, 104);

    private static readonly Color[] SectorColors =
    [
        Color.Rgb(236, 64, 52),
        Color.Rgb(54, 132, 226),
        Color.Rgb(250, 190, 40),
        Color.Rgb(64, 184, 84),
        Color.Rgb(140, 92, 220),
        Color.Rgb(246, 146, 40),
        Color.Rgb(22, 150, 150),
        Color.Rgb(226, 72, 140),
    ];

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // Hands over the method, not a built window, so this has to run before the path is asked
        // for.
        resources.RegisterTemplate(PopupSpinWheel.PATH, BuildPopupSpinWheel);
    }

    public static Node BuildPopupSpinWheel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = SpinWheelGiftData.Load(world.Resources);

        // The root is created inactive and returned that way, so the window cannot show half
        // wired; whoever asked for it activates it.
        var root = world.CreateNode("Popup Spin Wheel", null, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<PopupSpinWheel>();
        popup.data = data;
        popup.Root = root.AddComponent<CanvasGroup>();
        popup.Background = UiParts.Fill(world, root, "Background", Color.Rgb(8, 10, 22, 200), target: true);

        var panelNode = UiParts.Rect(world, root, "Panel", UiParts.Center, new Vector2(980f, 1440f), new Vector2(0f, -70f));
        popup.Panel = panelNode.AddComponent<CanvasGroup>();
        UiParts.Fill(world, panelNode, "Edge", PanelEdge, target: true);
        UiParts.Image(world, panelNode, "Face", UiParts.Center, new Vector2(940f, 1400f), Vector2.Zero, PanelColor);
        UiParts.Text(world, panelNode, "Title", UiParts.Top, new Vector2(700f, 120f), new Vector2(0f, -100f), "LUCKY SPIN", 92f, PanelEdge, 6f);
        UiParts.Text(world, panelNode, "Caption", UiParts.Top, new Vector2(820f, 70f), new Vector2(0f, -190f), "Watch a video, win a prize", 50f, Ink);

        BuildWheel(world, panelNode, popup, data);

        var buttons = UiParts.Stretch(world, panelNode, "_buttonRoot");
        popup._buttonRoot = buttons;
        var spin = UiParts.Button(world, buttons, PopupSpinWheel.SPIN_BUTTON, UiParts.Bottom, new Vector2(600f, 170f), new Vector2(0f, 150f), Green);
        UiParts.Text(world, spin.Node, "Caption", UiParts.Center, new Vector2(420f, 140f), new Vector2(50f, 0f), "SPIN", 84f, Color.White, 5f);
        UiParts.Text(world, spin.Node, "AdIcon", UiParts.Left, new Vector2(110f, 110f), new Vector2(95f, 0f), TextConstants.ADS, 80f);
        spin.onClick = popup.OnSpin;
        var close = UiParts.Button(world, buttons, PopupSpinWheel.CLOSE_BUTTON, UiParts.TopRight, new Vector2(120f, 120f), new Vector2(-80f, -80f),
            Slate, "X", 64f);
        close.onClick = popup.OnClose;

        // Comes last under the root so that the card's layer covers the panel and both buttons.
        BuildAnnouncement(world, root, popup);
        return root;
    }

    private static void BuildWheel(World world, Node panel, PopupSpinWheel popup, SpinWheelGiftData data)
    {
        var frame = UiParts.Rect(world, panel, "WheelFrame", UiParts.Center, new Vector2(WHEEL_SIZE, WHEEL_SIZE), new Vector2(0f, 10f));
        // the rim and its studs stand still around the turning wheel
        var rim = UiParts.Image(world, frame, "Rim", UiParts.Center, new Vector2(WHEEL_SIZE + 60f, WHEEL_SIZE + 60f), Vector2.Zero, Rim);
        rim.Picture = new Picture("circle rim");
        rim.PreserveAspect = true;
        // At 776 over the rim's 820 this leaves a band of rim colour 22 wide, and the 760 wheel on
        // top leaves a dark ring of 8.
        var inner = UiParts.Image(world, frame, "RimInner", UiParts.Center, new Vector2(WHEEL_SIZE + 16f, WHEEL_SIZE + 16f), Vector2.Zero, Ink);
        inner.Picture = new Picture("circle rim inner");
        inner.PreserveAspect = true;

        // Sectors, labels and hub hang under this node, so turning it alone moves them together
        // beneath the fixed pointer.
        var wheel = UiParts.Rect(world, frame, "_goWheel", UiParts.Center, new Vector2(WHEEL_SIZE, WHEEL_SIZE), Vector2.Zero);
        popup._goWheel = wheel;
        var prizes = data.listSpinWheelGiftData;
        for (int i = 0; i < prizes.Count; i++)
        {
            var (start, width) = SectorOf(prizes, i);
            // a pie slice swept from the top, turned so that it starts at its first edge
            var turn = UiParts.Rect(world, wheel, "Sector " + i, UiParts.Center, new Vector2(WHEEL_SIZE, WHEEL_SIZE), Vector2.Zero);
            turn.LocalRotation = MathUtil.FromEuler(0f, 0f, start);
            var slice = turn.AddComponent<UIImage>();
            // Colours repeat after the eighth prize: index 8 takes the first colour again.
            slice.Color = SectorColors[i % SectorColors.Length];
            slice.RaycastTarget = false;
            slice.FillMethod = FillMethod.Radial360;
            slice.FillOrigin = 2;
            slice.FillClockwise = false;
            // The fill is a fraction of a full turn, so a sector 90 degrees wide fills 0.25.
            slice.FillAmount = width / 360f;
        }
        // Labels stop at LABEL_COUNT although every prize gets a sector; an empty list gives an
        // empty array. Slot i belongs to prize i, and that pairing must hold.
        var slots = new SpinWheelGiftSlot[Math.Min(PopupSpinWheel.LABEL_COUNT, prizes.Count)];
        for (int i = 0; i < slots.Length; i++)
        {
            var turn = UiParts.Rect(world, wheel, "Label " + i, UiParts.Center, new Vector2(10f, 10f), Vector2.Zero);
            // Turning a small node at the centre carries its child, set LABEL_RADIUS above it,
            // round to the prize's angle and tilts the label to match.
            turn.LocalRotation = MathUtil.FromEuler(0f, 0f, prizes[i].giftPosition);
            var slotNode = UiParts.Rect(world, turn, "Slot", UiParts.Center, new Vector2(160f, 210f), new Vector2(0f, LABEL_RADIUS));
            slots[i] = BuildSlot(world, slotNode, 100f, 54f);
        }
        popup._listSlot = slots;
        var hub = UiParts.Image(world, wheel, "Hub", UiParts.Center, new Vector2(120f, 120f), Vector2.Zero, Rim);
        hub.Picture = new Picture("circle hub");
        hub.PreserveAspect = true;

        // the pointer above the wheel, pointing down at the sector that wins
        var pointer = UiParts.Image(world, frame, "Pointer", UiParts.Top, new Vector2(110f, 120f), new Vector2(0f, 30f), Ink);
        pointer.Picture = new Picture("arrow pointer");
        pointer.Node.LocalRotation = MathUtil.FromEuler(0f, 0f, 180f);
        // The tip inherits the pointer's half turn, so its offset of +6 moves it down the screen,
        // towards the point.
        var tip = UiParts.Image(world, pointer.Node, "Tip", UiParts.Center, new Vector2(76f, 84f), new Vector2(0f, 6f), Rim);
        tip.Picture = new Picture("arrow pointer tip");
    }

    /// <summary>
    /// The sector of prize <paramref name="index"/>: its first edge and its width in degrees, reaching halfway to
    /// the prizes on either side (a lone prize takes the whole wheel).
    /// </summary>
    public static (float Start, float Width) SectorOf(IReadOnlyList<SpinWheelConfig> prizes, int index)
    {
        ArgumentNullException.ThrowIfNull(prizes);
        float angle = prizes[index].giftPosition;
        if (prizes.Count == 1)
        {
            return (angle - 180f, 360f);
        }
        // A full turn is the upper limit for both distances, so any nearer prize replaces it.
        float before = 360f;
        float after = 360f;
        for (int j = 0; j < prizes.Count; j++)
        {
            if (j == index)
            {
                continue;
            }
            // Distance from this prize to the other in the direction of growing angle, from 0 up
            // to 360. The remainder keeps the sign of a negative difference, hence the added turn:
            // from 60 to 0 gives -60, then 300.
            float gap = ((prizes[j].giftPosition - angle) % 360f + 360f) % 360f;
            // The smallest gap is the next prize and the smallest remainder of the turn is the
            // previous one, so the list need not be sorted.
            after = MathF.Min(after, gap);
            before = MathF.Min(before, 360f - gap);
        }
        // For angles 0, 60 and 180, prize 0 has before 180 and after 60, giving start -90 and
        // width 120. It ends at 30, where the sector of prize 60 starts. Sectors meet edge to edge
        // like this when the angles differ.
        return (angle - before * 0.5f, (before + after) * 0.5f);
    }

    private static SpinWheelGiftSlot BuildSlot(World world, Node node, float icon, float fontSize)
    {
        var slot = node.AddComponent<SpinWheelGiftSlot>();
        // Offsets are to the icon's centre, so half its size plus 6 leaves a gap of 6 below the
        // slot's top edge.
        var image = UiParts.Image(world, node, "_imgIcon", UiParts.Top, new Vector2(icon, icon), new Vector2(0f, -icon * 0.5f - 6f), Color.White);
        image.PreserveAspect = true;
        slot._imgIcon = image;
        // Takes its width from the node's SizeDelta, so the node needs a RectTransform of fixed
        // size, not a stretched one. The text reaches 1.4 font sizes above the bottom; with the
        // icon and its gap of 6 that must fit the node's height: 100 + 6 + 75.6 in 210 on the
        // wheel, 190 + 6 + 134.4 in 340 on the card.
        slot._txtAmount = UiParts.Text(world, node, "_txtAmount", UiParts.Bottom, new Vector2(node.GetComponent<RectTransform>()!.SizeDelta.X, fontSize * 1.3f),
            new Vector2(0f, fontSize * 0.75f), "+0", fontSize, Color.White, 4f);
        return slot;
    }

    private static void BuildAnnouncement(World world, Node root, PopupSpinWheel popup)
    {
        var layer = UiParts.Stretch(world, root, "_goGiftAnnouncementParent", active: false);
        popup._goGiftAnnouncementParent = layer;
        // the card's dimming takes every touch, so nothing under it can be pressed while it shows
        UiParts.Fill(world, layer, "Dim", Color.Rgb(8, 10, 22, 150), target: true);
        var card = UiParts.Rect(world, layer, "_goGiftAnnouncementRoot", UiParts.Center, new Vector2(760f, 620f), new Vector2(0f, 60f));
        popup._goGiftAnnouncementRoot = card;
        UiParts.Fill(world, card, "Edge", Rim, target: false);
        UiParts.Image(world, card, "Face", UiParts.Center, new Vector2(720f, 580f), Vector2.Zero, PanelColor);
        UiParts.Text(world, card, "Title", UiParts.Top, new Vector2(640f, 110f), new Vector2(0f, -85f), "YOU WON!", 86f, PanelEdge, 5f);
        var slotNode = UiParts.Rect(world, card, "_goGiftAnnouncementSlot", UiParts.Center, new Vector2(500f, 340f), new Vector2(0f, -30f));
        popup._goGiftAnnouncementSlot = BuildSlot(world, slotNode, 190f, 96f);
        popup._txtGiftKind = UiParts.Text(world, card, "_txtGiftKind", UiParts.Bottom, new Vector2(640f, 70f), new Vector2(0f, 70f), "GOLD", 54f, Ink);
    }
}
