/*
 * Builds the node tree of the pause window: one canvas whose PausePanel component holds two
 * full-screen children, the button card and the plain overlay. Register hands BuildPause to the
 * resource library under the panel's path. BuildPause makes the root inactive, stores the children
 * and buttons in the panel's fields, points each button at a panel method, and switches the root
 * on as its last step; both children stay hidden until something activates them.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The pause panel and the "Paused" overlay of a run, built in code for the 1080 × 1920 portrait reference.</summary>
public static class PauseContent
{
    public const string AWAY_TEXT = "Paused";

    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(62, 74, 104);
    private static readonly Color Green = Color.Rgb(64, 184, 84);
    private static readonly Color Blue = Color.Rgb(54, 132, 226);
    private static readonly Color Red = Color.Rgb(226, 72, 60);

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PausePanel.PATH, BuildPause);
    }

    public static Node BuildPause(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateNode("Pause", null, active: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = PausePanel.ORDER_PAUSE;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        root.AddComponent<FitResoCanvasIpad>();
        var pause = root.AddComponent<PausePanel>();
        pause.IsPersistence = true;

        var panel = UiParts.Stretch(world, root, "_panelRoot", active: false);
        pause._panelRoot = panel;
        // the dimming takes every touch, so a drag on the panel never steers the crowd under it
        UiParts.Fill(world, panel, "Background", Color.Rgb(8, 10, 22, 190), target: true);
        // Edge fills the whole card and Face is 40 smaller each way, which leaves a border 20
        // wide.
        var card = UiParts.Rect(world, panel, "Card", UiParts.Center, new Vector2(720f, 860f), Vector2.Zero);
        UiParts.Fill(world, card, "Edge", PanelEdge, target: true);
        UiParts.Image(world, card, "Face", UiParts.Center, new Vector2(680f, 820f), Vector2.Zero, PanelColor);
        UiParts.Text(world, card, "Title", UiParts.Top, new Vector2(600f, 130f), new Vector2(0f, -110f), "PAUSED", 96f, PanelEdge);
        // The buttons are 150 high and 190 apart (110, -80, -270), so a gap of 40 stays between
        // them.
        var resume = UiParts.Button(world, card, PausePanel.RESUME_BUTTON, UiParts.Center, new Vector2(520f, 150f), new Vector2(0f, 110f), Green,
            "RESUME", 70f);
        resume.onClick = pause.OnResume;
        pause._btnResume = resume;
        var settings = UiParts.Button(world, card, PausePanel.SETTINGS_BUTTON, UiParts.Center, new Vector2(520f, 150f), new Vector2(0f, -80f), Blue,
            "SETTINGS", 70f);
        settings.onClick = pause.OnSettings;
        var quit = UiParts.Button(world, card, PausePanel.QUIT_BUTTON, UiParts.Center, new Vector2(520f, 150f), new Vector2(0f, -270f), Red,
            "QUIT", 70f);
        quit.onClick = pause.OnQuit;

        var away = UiParts.Stretch(world, root, "_awayRoot", active: false);
        pause._awayRoot = away;
        // Unlike the panel's background, this dimming is no touch target.
        UiParts.Fill(world, away, "Dim", Color.Rgb(8, 10, 22, 150), target: false);
        var plate = UiParts.Image(world, away, "Plate", UiParts.Center, new Vector2(640f, 200f), Vector2.Zero, Color.Rgb(20, 24, 40, 220));
        UiParts.FillText(world, plate.Node, "Text", AWAY_TEXT, 110f, Color.White, 5f);
        // Comes last, so the panel's fields and click handlers are set before the tree goes live;
        // _panelRoot and _awayRoot are still off at this point.
        root.SetActive(true);
        return root;
    }
}
