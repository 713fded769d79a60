using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Builds the loading scene: a camera, the screen-shape check, and one screen layer at the portrait reference
/// size with the title, a tip in its panel, the progress bar with its percentage, and the version.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string NAME = nameof(SceneName.Loading);
    public const string TITLE = "Marchline";
    public const string CANVAS_NAME = "Canvas Loading";

    // reference layout, in canvas units from the bottom of a 1080 x 1920 screen
    public const float BAR_Y = 330f;
    public const float BAR_HEIGHT = 64f;
    public const float BAR_INSET = 18f;
    public const float TIP_Y = 620f;
    public const float TITLE_FONT_SIZE = 150f;
    public const float TIP_FONT_SIZE = 52f;
    public const float PERCENT_FONT_SIZE = 44f;
    public const float VERSION_FONT_SIZE = 38f;

    private const int SKY_BANDS = 16;

    private static readonly Color SkyTop = UiParts.Rgb(44, 98, 186);
    private static readonly Color SkyBottom = UiParts.Rgb(116, 186, 240);
    private static readonly Color Ground = UiParts.Rgb(78, 150, 74);
    private static readonly Color GroundEdge = UiParts.Rgb(60, 122, 58);
    private static readonly Color Road = UiParts.Rgb(84, 90, 108);
    private static readonly Color RoadLine = UiParts.Rgb(236, 236, 228);
    private static readonly Color Panel = UiParts.Rgb(16, 24, 48, 150);
    private static readonly Color BarBack = UiParts.Rgb(16, 22, 40, 210);
    private static readonly Color BarFill = UiParts.Rgb(255, 198, 48);
    private static readonly Color Soft = UiParts.Rgb(255, 255, 255, 200);

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tips = LoadingTips.Load(world.Resources);

        var cameraNode = world.CreateNode("Main Camera", active: false);
        cameraNode.Tag = "MainCamera";
        cameraNode.AddComponent<Camera>();
        cameraNode.AddComponent<FixDepthForAndroid>();
        cameraNode.SetActive(true);

        world.CreateNode("FitReso", active: false).AddComponent<FitResoLoading>().Node.SetActive(true);

        var canvasNode = world.CreateNode(CANVAS_NAME, active: false);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = UiLayers.ORDER_HUD;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        canvasNode.AddComponent<FitResoCanvasIpad>();
        Backdrop(world, canvasNode);

        UiParts.Text(world, canvasNode, "Title", UiParts.Center, new Vector2(1000f, 200f), new Vector2(0f, 420f), TITLE, TITLE_FONT_SIZE, Color.White, 9f);

        var tipPanel = UiParts.Image(world, canvasNode, "Tip Panel", UiParts.Bottom, new Vector2(940f, 280f), new Vector2(0f, TIP_Y), Panel);
        tipPanel.Picture = new Picture("UI/Loading/Panel");
        var tip = UiParts.Text(world, tipPanel.Node, "Tip", UiParts.Center, new Vector2(860f, 230f), Vector2.Zero, "", TIP_FONT_SIZE, Color.White, 3f);
        tip.Wrap = true;
        tip.MinFontSize = TIP_FONT_SIZE * 0.6f;

        var loadingNode = world.CreateNode("LoadingScene", canvasNode, active: false);
        var loading = loadingNode.AddComponent<LoadingScene>();
        loading.Tip = tip;
        loading.ListTip = tips;

        float barWidth = loading.ProgressWidth + 2f * BAR_INSET;
        var bar = UiParts.Image(world, canvasNode, "Progress Bar", UiParts.Bottom, new Vector2(barWidth, BAR_HEIGHT), new Vector2(0f, BAR_Y), BarBack);
        bar.Picture = new Picture("UI/Loading/Bar");
        var fillNode = world.CreateNode("Progress", bar.Node);
        var fill = fillNode.AddComponent<RectTransform>();
        float fillHeight = BAR_HEIGHT - 2f * BAR_INSET * 0.8f;
        fill.Set(UiParts.Left, UiParts.Left, UiParts.Left, new Vector2(0f, fillHeight), new Vector2(BAR_INSET, 0f));
        var fillImage = fillNode.AddComponent<UIImage>();
        fillImage.Color = BarFill;
        fillImage.RaycastTarget = false;
        fillImage.Picture = new Picture("UI/Loading/Progress");
        var percent = UiParts.Text(world, canvasNode, "Percent", UiParts.Bottom, new Vector2(400f, 70f), new Vector2(0f, BAR_Y + 84f),
            "0%", PERCENT_FONT_SIZE, Color.White, 3f);

        var versionNode = UiParts.Rect(world, canvasNode, "Version", UiParts.Right with { Y = 0f }, new Vector2(420f, 60f), Vector2.Zero);
        versionNode.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
        versionNode.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-40f, 36f);
        var version = versionNode.AddComponent<Label>();
        version.FontSize = VERSION_FONT_SIZE;
        version.Color = Soft;
        version.Alignment = TextAlignment.BottomRight;
        version.Wrap = false;
        version.OutlineWidth = 2f;
        version.OutlineColor = UiParts.Rgb(20, 24, 40);
        loading.version = version;

        var display = loadingNode.AddComponent<LoadingProgressBar>();
        display.loading = loading;
        display.fill = fill;
        display.percent = percent;
        display.minFillWidth = fillHeight;

        loadingNode.SetActive(true);
        canvasNode.SetActive(true);
    }

    // A sky darkening upwards, green fields, and a road running to the horizon behind the title.
    private static void Backdrop(World world, Node canvas)
    {
        var sky = UiParts.Stretch(world, canvas, "Sky");
        for (int i = 0; i < SKY_BANDS; i++)
        {
            float t = i / (float)(SKY_BANDS - 1);
            var band = world.CreateNode("Band", sky);
            band.AddComponent<RectTransform>().Set(new Vector2(0f, 1f - (i + 1f) / SKY_BANDS), new Vector2(1f, 1f - (float)i / SKY_BANDS),
                UiParts.Center, new Vector2(0f, 1f), Vector2.Zero);
            band.AddComponent<UIImage>().Color = Color.Lerp(SkyTop, SkyBottom, t);
        }
        const float horizon = 0.42f;
        var ground = world.CreateNode("Ground", canvas);
        ground.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(1f, horizon), UiParts.Center, Vector2.Zero, Vector2.Zero);
        ground.AddComponent<UIImage>().Color = Ground;
        var edge = world.CreateNode("Ground Edge", canvas);
        edge.AddComponent<RectTransform>().Set(new Vector2(0f, horizon), new Vector2(1f, horizon), UiParts.Center, new Vector2(0f, 10f), Vector2.Zero);
        edge.AddComponent<UIImage>().Color = GroundEdge;
        // the road: strips narrowing towards the horizon
        const int strips = 64;
        for (int i = 0; i < strips; i++)
        {
            float t0 = i / (float)strips;
            float t1 = (i + 1f) / strips;
            float width = MathUtil.Lerp(860f, 90f, (t0 + t1) * 0.5f);
            var strip = world.CreateNode("Road", canvas);
            strip.AddComponent<RectTransform>().Set(new Vector2(0.5f, horizon * t0), new Vector2(0.5f, horizon * t1), UiParts.Center,
                new Vector2(width, 1f), Vector2.Zero);
            strip.AddComponent<UIImage>().Color = Road;
            if (i % 6 < 3)
            {
                var line = world.CreateNode("Road Line", strip);
                line.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), UiParts.Center,
                    new Vector2(MathUtil.Lerp(18f, 3f, t0), -2f), Vector2.Zero);
                line.AddComponent<UIImage>().Color = RoadLine;
            }
        }
    }
}
