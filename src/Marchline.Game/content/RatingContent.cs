/*
 * Builds the rating popup's node tree and registers the builder under the popup's path.
 * BuildPopupRating puts a PopupRating component on a stretched root, adds the dimming background,
 * the panel, five stars, the message and two buttons, and stores the parts the popup works with in
 * its fields. The clicks go to the popup's own OnRate and OnClose, so the behaviour lives there
 * and only the layout is decided here.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The rating window, built in code for the 1080 × 1920 portrait layout.</summary>
public static class RatingContent
{
    public const string TITLE = "Enjoying the march?";
    public const string MESSAGE = "If you like the game, please take a moment to rate it. It helps a lot!";

    private static readonly Color Ink = Color.Rgb(34, 38, 64);
    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(255, 190, 60);
    private static readonly Color Star = Color.Rgb(255, 196, 40);
    private static readonly Color Green = Color.Rgb(64, 184, 84);
    private static readonly Color Slate = Color.Rgb(120, 128, 150);

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PopupRating.PATH, BuildPopupRating);
    }

    public static Node BuildPopupRating(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateNode("Popup Rating", null, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<PopupRating>();
        popup.Root = root.AddComponent<CanvasGroup>();
        // the dimming picture takes every touch: nothing under the window can be pressed while it is up
        popup.Background = UiParts.Fill(world, root, "Background", Color.Rgb(8, 10, 22, 200), target: true);

        var panelNode = UiParts.Rect(world, root, "Panel", UiParts.Center, new Vector2(900f, 1000f), Vector2.Zero);
        // Two canvas groups, one on the root and one on the panel, let the popup treat the panel
        // apart from the dimming.
        popup.Panel = panelNode.AddComponent<CanvasGroup>();
        UiParts.Fill(world, panelNode, "Edge", PanelEdge, target: true);
        // Face is 40 smaller than the panel each way, so Edge shows as a border 20 wide.
        UiParts.Image(world, panelNode, "Face", UiParts.Center, new Vector2(860f, 960f), Vector2.Zero, PanelColor);
        UiParts.Text(world, panelNode, "Title", UiParts.Top, new Vector2(800f, 120f), new Vector2(0f, -100f), TITLE, 72f, PanelEdge, 5f);

        // five stars, drawn as turned squares so no font needs the glyph
        for (int i = 0; i < 5; i++)
        {
            // i - 2 centres the row: x runs -280, -140, 0, 140, 280. A 90 square on its corner is
            // about 127 wide, so a step of 140 leaves a gap of about 13.
            var star = UiParts.Image(world, panelNode, "Star" + i, UiParts.Center, new Vector2(90f, 90f), new Vector2((i - 2) * 140f, 220f), Star);
            star.Node.LocalRotation = MathUtil.FromEuler(0f, 0f, 45f);
        }
        var message = UiParts.Text(world, panelNode, "Message", UiParts.Center, new Vector2(760f, 200f), new Vector2(0f, 20f), MESSAGE, 50f, Ink);
        message.Wrap = true;

        var rate = UiParts.Button(world, panelNode, PopupRating.RATE_BUTTON, UiParts.Center, new Vector2(560f, 160f), new Vector2(0f, -210f),
            Green, "RATE NOW", 68f);
        rate.onClick = popup.OnRate;
        popup._btnRate = rate;
        var close = UiParts.Button(world, panelNode, PopupRating.CLOSE_BUTTON, UiParts.Center, new Vector2(360f, 100f), new Vector2(0f, -380f),
            Slate, "LATER", 50f);
        close.onClick = popup.OnClose;
        popup._btnClose = close;
        // Still inactive here: unlike the pause window's builder, this one does not switch its
        // root on.
        return root;
    }
}
