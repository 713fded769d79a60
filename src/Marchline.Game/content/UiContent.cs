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
        var coin = new Template(PATH_COIN, BuildCoin);
        resources.RegisterTemplate(PATH_COIN, BuildCoin);
        resources.RegisterTemplate(FxCurrency.TEMPLATE_PATH, w => BuildFxCurrency(w, coin));
        resources.RegisterTemplate(RewardedVideoCard.TEMPLATE_PATH, BuildRewardedVideo);
    }

    // ---------- small builders ----------

    /// <summary>A UI node with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Element(World world, string name, Node? parent, bool active = true)
    {
        var node = world.CreateNode(name, parent, active);
        return node.AddComponent<RectTransform>();
    }

    public static UIImage Picture(RectTransform rect, string picture, Color color, bool raycastTarget = false)
    {
        var image = rect.Node.AddComponent<UIImage>();
        image.Picture = new Picture(picture);
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Label Text(RectTransform rect, string text, float fontSize, Color color, float outline = 0f)
    {
        var label = rect.Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.OutlineWidth = outline;
        label.Overflow = TextOverflow.Shrink;
        return label;
    }

    // ---------- toast ----------

    private static Node BuildToast(World world)
    {
        var root = Element(world, "Toast", null, active: false);
        root.Stretch();
        var group = root.Node.AddComponent<CanvasGroup>();
        // a message never takes a touch meant for the window under it
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var bg = Element(world, "Bg", root.Node, active: false);
        bg.Stretch();
        Picture(bg, "dim overlay", new Color(0f, 0f, 0f, 0.3f));

        var render = Element(world, "Render", root.Node);
        render.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 150f), new Vector2(0f, Toast.START_Y));
        var pill = Element(world, "Pill", render.Node);
        pill.Stretch();
        Picture(pill, "toast panel", PanelDark);
        var text = Element(world, "TxtContent", render.Node);
        text.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-60f, -30f), Vector2.Zero);
        var label = Text(text, "", 60f, Color.White, outline: 3f);

        var toast = root.Node.AddComponent<Toast>();
        toast.Canvas = group;
        toast.Render = render;
        toast.TxtContent = label;
        toast.Bg = bg.Node;
        return root.Node;
    }

    // ---------- coin burst ----------

    private static Node BuildCoin(World world)
    {
        var coin = Element(world, "Coin", null, active: false);
        coin.Place(new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), Vector2.Zero);
        Picture(coin, "coin", Color.White);
        coin.Node.AddComponent<FxCoinFlight>();
        return coin.Node;
    }

    private static Node BuildFxCurrency(World world, Template coin)
    {
        var root = Element(world, "FX Currency", null, active: false);
        root.Stretch();
        var fx = root.Node.AddComponent<FxCurrency>();
        fx.preCoin = coin;
        return root.Node;
    }

    // ---------- rewarded video card ----------

    private static Node BuildRewardedVideo(World world)
    {
        var rootNode = world.CreateNode("Rewarded Video", active: false);
        rootNode.Tag = "Rewarded Video";
        var canvas = rootNode.AddComponent<Canvas>();
        canvas.SortOrder = UiLayers.ORDER_AD;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        rootNode.AddComponent<FitResoCanvasIpad>();
        var group = rootNode.AddComponent<CanvasGroup>();
        group.IgnoreParentGroups = true;

        // the whole screen takes the touches while the video plays
        var backdrop = Element(world, "Backdrop", rootNode);
        backdrop.Stretch();
        Picture(backdrop, "dim overlay", new Color(0.03f, 0.03f, 0.06f, 0.96f), raycastTarget: true);

        var title = Element(world, "Title", rootNode);
        title.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-120f, 120f), new Vector2(0f, -220f));
        Text(title, "Rewarded video", 72f, Color.White, outline: 3f);

        // the "advert": a screen with a pulsing play mark, and a bar filling as the video plays
        var stage = Element(world, "AdPicture", rootNode);
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 560f), new Vector2(0f, 120f));
        Picture(stage, "screen bezel", new Color(0.2f, 0.22f, 0.28f), raycastTarget: true);
        var body = stage.Node.AddComponent<ButtonCustom>();

        var glass = Element(world, "Screen", stage.Node);
        glass.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 500f), Vector2.Zero);
        Picture(glass, "screen panel", new Color(0.09f, 0.14f, 0.3f));

        var playRing = Element(world, "PlayButton", glass.Node, active: false);
        playRing.Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 240f), Vector2.Zero);
        Picture(playRing, "circle", Color.White.WithAlpha(0.22f));
        var pulse = playRing.Node.AddComponent<ScaleAnimation>();
        pulse.duration = 0.6f;
        pulse.SetEndValue(1.1f, 1.1f, 1f);
        playRing.Node.SetActive(true);

        // a triangle turned to point right, its middle nudged right so it looks centred in the ring
        var play = Element(world, "PlayMark", playRing.Node);
        play.Place(new Vector2(0.5f, 0.5f), new Vector2(130f, 120f), new Vector2(12f, 0f));
        play.Node.LocalRotation = MathUtil.FromEuler(0f, 0f, -90f);
        Picture(play, "arrow", Color.White);

        var coin = Element(world, "Coin", glass.Node, active: false);
        coin.Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-80f, -80f));
        Picture(coin, "coin", Gold);
        var bob = coin.Node.AddComponent<WavyAnimation>();
        bob.offset = 14f;
        bob.duration = 0.45f;
        coin.Node.SetActive(true);

        var track = Element(world, "Progress", rootNode);
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(RewardedVideoCard.PROGRESS_WIDTH, 28f), new Vector2(0f, -200f));
        Picture(track, "progress track", new Color(1f, 1f, 1f, 0.18f));
        var fill = Element(world, "ProgressFill", track.Node);
        fill.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), Vector2.Zero);
        Picture(fill, "progress fill", Accent);

        var countdown = Element(world, "TxtCountdown", rootNode);
        countdown.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 120f), new Vector2(0f, 300f));
        var countdownText = Text(countdown, "", 64f, Gold, outline: 3f);

        var close = Element(world, RewardedVideoCard.CLOSE_NAME, rootNode);
        close.Place(new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-110f, -110f));
        Picture(close, "circle", new Color(0.85f, 0.85f, 0.9f, 0.95f), raycastTarget: true);
        var closeButton = close.Node.AddComponent<ButtonCustom>();
        var x = Element(world, "X", close.Node);
        x.Stretch();
        Text(x, "X", 72f, Color.Black);

        var card = rootNode.AddComponent<RewardedVideoCard>();
        card.Root = group;
        card._txtCountdown = countdownText;
        card._btnClose = closeButton;
        card._btnBody = body;
        card._progressFill = fill;
        return rootNode;
    }
}
