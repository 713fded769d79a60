/*
 * Registers builder functions for four pop-up templates under their paths, so a node tree is put
 * together when a builder is called with a world. The builders start from an inactive root, add
 * the pictures and texts they need through UiParts, then attach a behaviour component and hand it
 * the parts it drives, if any. The currency burst gets a coin template, not a coin node, so the
 * one made at registration serves the bursts built later. The builders keep no state of their own.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The code-built templates of the UI framework: the toast, the coin burst and its coin, and the card the
/// desktop's ad stand-in shows as a rewarded video. Layouts are for the 1080 × 1920 portrait reference.
/// </summary>
public static class UiContent
{
    public const string PATH_COIN = "Prefabs/Effect/Coin";

    public static readonly Color PanelDark = new(0.08f, 0.09f, 0.14f, 0.86f);
    public static readonly Color Gold = Color.FromHex("#FFC629");
    public static readonly Color Accent = Color.FromHex("#39B8FF");

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(Toast.TEMPLATE_PATH, BuildToast);
        // The coin builder is used twice: wrapped in this template, which the burst's lambda
        // captures, and registered under its own path. A change to BuildCoin therefore reaches
        // both.
        var coin = new Template(PATH_COIN, BuildCoin);
        resources.RegisterTemplate(PATH_COIN, BuildCoin);
        resources.RegisterTemplate(FxCurrency.TEMPLATE_PATH, w => BuildFxCurrency(w, coin));
        resources.RegisterTemplate(RewardedVideoCard.TEMPLATE_PATH, BuildRewardedVideo);
    }

    // ---------- toast ----------

    private static Node BuildToast(World world)
    {
        // The root stays inactive while it is built, so the references set at the end are in place
        // before the toast can show.
        var root = UiParts.Stretch(world, null, "Toast", active: false);
        var group = root.AddComponent<CanvasGroup>();
        // a message never takes a touch meant for the window under it
        group.BlocksRaycasts = false;
        group.Interactable = false;

        // The dim layer is a separate child that starts inactive; the toast receives it as Bg, so
        // it can be shown or left out without touching the message.
        var bg = UiParts.Stretch(world, root, "Bg", active: false);
        UiParts.Picture(bg, new Color(0f, 0f, 0f, 0.3f), picture: "dim overlay");

        var render = UiParts.Rect(world, root, "Render", UiParts.Center, new Vector2(900f, 150f), new Vector2(0f, Toast.START_Y));
        UiParts.Fill(world, render, "Pill", PanelDark, target: false, picture: "toast panel");
        // Anchors at opposite corners make the size relative to the pill: it leaves 900 - 60 = 840
        // by 150 - 30 = 120 for the words.
        var text = UiParts.Rect(world, render, "TxtContent", Vector2.Zero, Vector2.One, UiParts.Center, new Vector2(-60f, -30f), Vector2.Zero);
        var label = UiParts.Words(text, "", 60f, Color.White, 3f);
        // a long message takes two lines rather than shrinking
        label.Wrap = true;

        var toast = root.AddComponent<Toast>();
        toast.Canvas = group;
        // UiParts.Rect adds a RectTransform to the node it returns, so this lookup finds one.
        toast.Render = render.GetComponent<RectTransform>()!;
        toast.TxtContent = label;
        toast.Bg = bg;
        return root;
    }

    // ---------- coin burst ----------

    private static Node BuildCoin(World world)
    {
        var coin = UiParts.Rect(world, null, "Coin", UiParts.Center, new Vector2(96f, 96f), Vector2.Zero, active: false);
        UiParts.Picture(coin, Color.White, picture: "coin");
        coin.AddComponent<FxCoinFlight>();
        return coin;
    }

    /// <summary>
    /// The burst's root draws nothing itself; it carries FxCurrency and the template its coins are
    /// made from.
    /// </summary>
    private static Node BuildFxCurrency(World world, Template coin)
    {
        var root = UiParts.Stretch(world, null, "FX Currency", active: false);
        var fx = root.AddComponent<FxCurrency>();
        fx.preCoin = coin;
        return root;
    }

    // ---------- rewarded video card ----------

    private static Node BuildRewardedVideo(World world)
    {
        var rootNode = world.CreateNode("Rewarded Video", active: false);
        rootNode.Tag = "Rewarded Video";
        // The card brings its own canvas, sorted at ORDER_AD, so its place in front or behind does
        // not depend on the window that asked for it.
        var canvas = rootNode.AddComponent<Canvas>();
        canvas.SortOrder = UiLayers.ORDER_AD;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        rootNode.AddComponent<FitResoCanvasIpad>();
        var group = rootNode.AddComponent<CanvasGroup>();
        group.IgnoreParentGroups = true;

        // the whole screen takes the touches while the video plays
        UiParts.Fill(world, rootNode, "Backdrop", new Color(0.03f, 0.03f, 0.06f, 0.96f), target: true, picture: "dim overlay");

        // With anchors at both top corners the width is relative: on a canvas 1080 wide, -120
        // gives 960. The top pivot puts the title's upper edge 220 below the screen's.
        var title = UiParts.Rect(world, rootNode, "Title", UiParts.TopLeft, UiParts.TopRight, UiParts.Top, new Vector2(-120f, 120f), new Vector2(0f, -220f));
        UiParts.Words(title, "Rewarded video", 72f, Color.White, 3f);

        // the "advert": a screen with a pulsing play mark, and a bar filling as the video plays
        var stage = UiParts.Image(world, rootNode, "AdPicture", UiParts.Center, new Vector2(880f, 560f), new Vector2(0f, 120f),
            new Color(0.2f, 0.22f, 0.28f), target: true, picture: "screen bezel").Node;
        // The whole advert picture is one button. The screen, ring, play mark and coin laid over
        // it are not touch targets, so a tap on them reaches this face.
        var body = stage.AddComponent<ButtonCustom>();

        var glass = UiParts.Image(world, stage, "Screen", UiParts.Center, new Vector2(820f, 500f), Vector2.Zero, new Color(0.09f, 0.14f, 0.3f),
            picture: "screen panel").Node;

        // The ring is created inactive and switched on only once its animation has a duration and
        // an end value, so it cannot start without them.
        var playRing = UiParts.Rect(world, glass, "PlayButton", UiParts.Center, new Vector2(240f, 240f), Vector2.Zero, active: false);
        UiParts.Picture(playRing, Color.White.WithAlpha(0.22f), picture: "circle");
        var pulse = playRing.AddComponent<ScaleAnimation>();
        pulse.duration = 0.6f;
        pulse.SetEndValue(1.1f, 1.1f, 1f);
        playRing.SetActive(true);

        // a triangle turned to point right, its middle nudged right so it looks centred in the ring
        var play = UiParts.Image(world, playRing, "PlayMark", UiParts.Center, new Vector2(130f, 120f), new Vector2(12f, 0f), Color.White,
            picture: "arrow").Node;
        play.LocalRotation = MathUtil.FromEuler(0f, 0f, -90f);

        // The same order as for the ring: the bobbing is set up first, then the coin is switched
        // on.
        var coin = UiParts.Rect(world, glass, "Coin", UiParts.TopRight, new Vector2(110f, 110f), new Vector2(-80f, -80f), active: false);
        UiParts.Picture(coin, Gold, picture: "coin");
        var bob = coin.AddComponent<WavyAnimation>();
        bob.offset = 14f;
        bob.duration = 0.45f;
        coin.SetActive(true);

        var track = UiParts.Image(world, rootNode, "Progress", UiParts.Center, new Vector2(RewardedVideoCard.PROGRESS_WIDTH, 28f), new Vector2(0f, -200f),
            new Color(1f, 1f, 1f, 0.18f), picture: "progress track").Node;
        // Pinned to the track's left edge over its full height, the fill starts with zero width
        // and grows to the right as it is widened; PROGRESS_WIDTH covers the track.
        var fill = UiParts.Rect(world, track, "ProgressFill", Vector2.Zero, new Vector2(0f, 1f), UiParts.Left, Vector2.Zero, Vector2.Zero);
        UiParts.Picture(fill, Accent, picture: "progress fill");

        var countdown = UiParts.Rect(world, rootNode, "TxtCountdown", Vector2.Zero, new Vector2(1f, 0f), UiParts.Bottom, new Vector2(-120f, 120f),
            new Vector2(0f, 300f));
        var countdownText = UiParts.Words(countdown, "", 64f, Gold, 3f);

        var close = UiParts.Image(world, rootNode, RewardedVideoCard.CLOSE_NAME, UiParts.TopRight, new Vector2(140f, 140f), new Vector2(-110f, -110f),
            new Color(0.85f, 0.85f, 0.9f, 0.95f), target: true, picture: "circle").Node;
        var closeButton = close.AddComponent<ButtonCustom>();
        UiParts.FillText(world, close, "X", "X", 72f, Color.Black);

        // The card works through direct references, so a button, label or bar that is replaced
        // above must be assigned here as well.
        var card = rootNode.AddComponent<RewardedVideoCard>();
        card.Root = group;
        card._txtCountdown = countdownText;
        card._btnClose = closeButton;
        card._btnBody = body;
        card._progressFill = fill.GetComponent<RectTransform>()!;
        return rootNode;
    }
}
