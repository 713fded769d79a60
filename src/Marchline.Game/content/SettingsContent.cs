/*
 * Builds the settings window as a tree of nodes and offers it to the resource library as a
 * template under PopupSettings.PATH. BuildPopupSettings makes the root, the sliding panel and the
 * controls, with Switch and Link producing the repeated buttons. It fills the fields of a
 * PopupSettings component and points the buttons' onClick at that component's methods, so the
 * component has to exist before a control is wired. No setting is read here: the window comes out
 * inactive with its switches worded ON, and the popup holds the references needed to change them.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The settings window, built in code for the 1080 × 1920 portrait reference: a panel that slides in from the
/// left with one wide switch button per setting (its word ON or OFF, greyed when off), the display switches of
/// the desktop, the three links and the game's version.
/// </summary>
public static class SettingsContent
{
    public const float PANEL_WIDTH = 940f;
    public const float PANEL_HEIGHT = 1560f;
    public const string VERSION_CAPTION = "Version ";

    private static readonly Color Ink = Color.Rgb(34, 38, 64);
    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(62, 74, 104);
    private static readonly Color Blue = Color.Rgb(54, 132, 226);
    private static readonly Color Teal = Color.Rgb(22, 150, 150);
    private static readonly Color Orange = Color.Rgb(246, 146, 40);
    private static readonly Color Slate = Color.Rgb(62, 74, 104);

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PopupSettings.PATH, BuildPopupSettings);
    }

    public static Node BuildPopupSettings(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Made inactive, so the components added below do not wake while their fields are still
        // empty.
        var root = world.CreateNode("Popup Settings", null, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<PopupSettings>();
        popup.Root = root.AddComponent<CanvasGroup>();
        popup.Background = UiParts.Fill(world, root, "Background", Color.Rgb(8, 10, 22, 200), target: true);

        var panelNode = UiParts.Stretch(world, root, "Panel");
        popup.Panel = panelNode.AddComponent<CanvasGroup>();
        // the content rests at x = 210 inside a frame set 210 to the left: centred while open, off to the left before
        var frame = UiParts.Rect(world, panelNode, "SlideFrame", UiParts.Center, new Vector2(PANEL_WIDTH, PANEL_HEIGHT),
            new Vector2(-PopupSettings.SHOWN_X, -70f));
        var content = UiParts.Rect(world, frame, "_contentRoot", UiParts.Center, new Vector2(PANEL_WIDTH, PANEL_HEIGHT), Vector2.Zero);
        popup._contentRoot = content.GetComponent<RectTransform>();
        UiParts.Fill(world, content, "Edge", PanelEdge, target: true);
        // Added after Edge and 40 smaller both ways, 900 × 1520, so 20 of the edge colour shows on
        // each side as a border.
        UiParts.Image(world, content, "Face", UiParts.Center, new Vector2(PANEL_WIDTH - 40f, PANEL_HEIGHT - 40f), Vector2.Zero, PanelColor);
        UiParts.Text(world, content, "Title", UiParts.Top, new Vector2(640f, 120f), new Vector2(0f, -100f), "SETTINGS", 92f, PanelEdge, 0f);
        var close = UiParts.Button(world, content, PopupSettings.CLOSE_BUTTON, UiParts.TopRight, new Vector2(110f, 110f), new Vector2(-85f, -85f),
            Slate, "X", 60f);
        close.onClick = popup.OnClose;
        close.clickSound = false;

        (popup._btnSound, popup._txtSound) = Switch(world, content, PopupSettings.SOUND_BUTTON, "SOUND", -240f, Blue, popup.OnSound);
        (popup._btnMusic, popup._txtMusic) = Switch(world, content, PopupSettings.MUSIC_BUTTON, "MUSIC", -380f, Blue, popup.OnMusic);
        (popup._btnVibration, popup._txtVibration) = Switch(world, content, PopupSettings.VIBRATION_BUTTON, "VIBRATION", -520f, Blue, popup.OnVibration);
        (popup._btnColourBlind, popup._txtColourBlind) = Switch(world, content, PopupSettings.COLOUR_BLIND_BUTTON, "COLOUR-BLIND", -660f, Blue,
            popup.OnColourBlind);

        // Stretched over the content, so the offsets below count from the same top edge as the
        // switches above. The header and the display switches hang from this one node, which lets
        // the popup hide or show the group through _desktopRoot without touching the rest.
        var desktop = UiParts.Stretch(world, content, "_desktopRoot");
        popup._desktopRoot = desktop;
        UiParts.Text(world, desktop, "Header", UiParts.Top, new Vector2(700f, 70f), new Vector2(0f, -770f), "DISPLAY", 50f, Ink);
        (popup._btnFullscreen, popup._txtFullscreen) = Switch(world, desktop, PopupSettings.FULLSCREEN_BUTTON, "FULLSCREEN", -870f, Teal, popup.OnFullscreen);
        (popup._btnVSync, popup._txtVSync) = Switch(world, desktop, PopupSettings.VSYNC_BUTTON, "VSYNC", -1010f, Teal, popup.OnVSync);
        (popup._btnAntiAliasing, popup._txtAntiAliasing) = Switch(world, desktop, PopupSettings.ANTI_ALIASING_BUTTON, "SMOOTH EDGES", -1150f, Teal,
            popup.OnAntiAliasing);

        // Offsets 290 apart with a width of 260 leave 30 between neighbours; the row spans 290 +
        // 290 + 260 = 840, inside the 900 wide face.
        Link(world, content, PopupSettings.PRIVACY_BUTTON, "PRIVACY", -290f, popup.OnPrivacy);
        Link(world, content, PopupSettings.TERMS_BUTTON, "TERMS", 0f, popup.OnTermsAndConditions);
        Link(world, content, PopupSettings.RATE_BUTTON, "RATE US", 290f, popup.OnRating);

        popup.txtVersion = UiParts.Text(world, content, "txtVersion", UiParts.Bottom, new Vector2(700f, 60f), new Vector2(0f, 70f),
            VERSION_CAPTION + Version(), 44f, Ink);
        return root;
    }

    /// <summary>
    /// Makes one row and returns its image and state word, which the caller stores on the popup for
    /// later recolouring and rewording. y counts from the parent's top and grows more negative
    /// downwards; rows 140 apart with a height of 120 leave a gap of 20.
    /// </summary>
    private static (UIImage Button, Label Word) Switch(World world, Node parent, string name, string caption, float y, Color color, Action onClick)
    {
        var button = UiParts.Button(world, parent, name, UiParts.Top, new Vector2(780f, 120f), new Vector2(0f, y), color);
        button.onClick = onClick;
        button.clickSound = false;
        UiParts.Text(world, button.Node, "Caption", UiParts.Left, new Vector2(520f, 100f), new Vector2(300f, 0f), caption, 60f, Color.White, 3f);
        // Begins as ON whatever the player's choice is, since no setting is read here; the popup
        // has to write the real state through the returned label.
        var word = UiParts.Text(world, button.Node, "State", UiParts.Right, new Vector2(180f, 100f), new Vector2(-120f, 0f), PopupSettings.ON, 60f,
            Color.Rgb(255, 222, 120), 3f);
        // The ! asserts that UiParts.Button puts a UIImage on the button's own node; if that
        // changed, a null would be stored on the popup and surface later, away from here.
        return (button.Node.GetComponent<UIImage>()!, word);
    }

    private static void Link(World world, Node parent, string name, string caption, float x, Action onClick)
    {
        var button = UiParts.Button(world, parent, name, UiParts.Bottom, new Vector2(260f, 110f), new Vector2(x, 200f), Orange, caption, 48f);
        button.onClick = onClick;
        button.clickSound = false;
    }

    // the device reports the game's version; a host without one shows none rather than failing to build
    private static string Version()
    {
        // Only InvalidOperationException becomes "?", giving "Version ?" in the label; another
        // kind of exception passes through and stops the window from being built.
        try
        {
            return Platform.Device.ApplicationVersion;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
