/*
 * Builds the node tree that the loading clock and its bar run on, then lets it go live in one
 * step. Build reads the tips, makes the camera and the screen-shape check, and fills an inactive
 * canvas from back to front, starting with the painted backdrop. It then hands the tip, version,
 * fill and percentage to LoadingScene and LoadingProgressBar, and switches the canvas on only when
 * those links are set. Backdrop derives road, fields, kerbs and dashes from one horizon height, so
 * they move together when it changes. Nothing here runs per frame; the components do the rest.
 */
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
    /// <summary>
    /// Gap between the frame and the fill at each end of the bar; the gap above and below is 0.8 of
    /// it, 14.4 units.
    /// </summary>
    public const float BAR_INSET = 18f;
    public const float TIP_Y = 620f;
    public const float TITLE_FONT_SIZE = 150f;
    public const float TIP_FONT_SIZE = 52f;
    public const float PERCENT_FONT_SIZE = 44f;
    public const float VERSION_FONT_SIZE = 38f;

    private const int SKY_BANDS = 48;
    /// <summary>
    /// Share of the screen height below the skyline: 0.42 of 1920 puts it at 806.4 units. Road,
    /// fields, dashes and sky all take their limits from it.
    /// </summary>
    private const float HORIZON = 0.42f;
    /// <summary>
    /// Half the road's width at the bottom of the screen; the next constant is the half width at
    /// the horizon. Together they fix the slant of both road edges.
    /// </summary>
    private const float ROAD_NEAR_HALF_WIDTH = 430f;
    private const float ROAD_FAR_HALF_WIDTH = 44f;
    /// <summary>
    /// Sets how quickly the dashes crowd together: a point this many dash lengths away is drawn
    /// halfway up to the horizon. A smaller value squeezes them towards the skyline sooner.
    /// </summary>
    private const float DASH_DEPTH = 1.6f;

    private static readonly Color SkyTop = Color.Rgb(44, 98, 186);
    private static readonly Color SkyBottom = Color.Rgb(116, 186, 240);
    private static readonly Color Ground = Color.Rgb(78, 150, 74);
    private static readonly Color GroundEdge = Color.Rgb(60, 122, 58);
    private static readonly Color Road = Color.Rgb(84, 90, 108);
    private static readonly Color RoadLine = Color.Rgb(236, 236, 228);
    private static readonly Color Panel = Color.Rgb(16, 24, 48, 150);
    private static readonly Color BarBack = Color.Rgb(16, 22, 40, 210);
    private static readonly Color BarFill = Color.Rgb(255, 198, 48);
    private static readonly Color CloudColour = Color.Rgb(246, 249, 253);
    private static readonly Color Soft = Color.Rgb(255, 255, 255, 200);

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Read before any node is made, so a missing or malformed tips file throws without leaving
        // half a scene behind.
        var tips = LoadingTips.Load(world.Resources);

        var cameraNode = world.CreateNode("Main Camera", active: false);
        cameraNode.Tag = "MainCamera";
        cameraNode.AddComponent<Camera>();
        cameraNode.AddComponent<FixDepthForAndroid>();
        cameraNode.SetActive(true);

        world.CreateNode("FitReso", active: false).AddComponent<FitResoLoading>().Node.SetActive(true);

        // Stays inactive until the end of the method: LoadingProgressBar throws in Awake when its
        // clock or fill is missing, and LoadingScene reads its tip and version labels in Start.
        var canvasNode = world.CreateNode(CANVAS_NAME, active: false);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = UiLayers.ORDER_HUD;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        canvasNode.AddComponent<FitResoCanvasIpad>();
        // Comes before the texts and the bar because the layout counts on later children being
        // drawn over earlier ones.
        Backdrop(world, canvasNode);

        UiParts.Text(world, canvasNode, "Title", UiParts.Center, new Vector2(1000f, 200f), new Vector2(0f, 420f), TITLE, TITLE_FONT_SIZE, Color.White, 9f);

        var tipPanel = UiParts.Image(world, canvasNode, "Tip Panel", UiParts.Bottom, new Vector2(940f, 280f), new Vector2(0f, TIP_Y), Panel);
        tipPanel.Picture = new Picture("UI/Loading/Panel");
        // The text stays empty here; LoadingScene picks one of the tips in its Start.
        var tip = UiParts.Text(world, tipPanel.Node, "Tip", UiParts.Center, new Vector2(860f, 230f), Vector2.Zero, "", TIP_FONT_SIZE, Color.White, 3f);
        tip.Wrap = true;
        tip.MinFontSize = TIP_FONT_SIZE * 0.6f;

        // Made ahead of the bar because the bar's frame takes its width from this component's
        // ProgressWidth.
        var loadingNode = world.CreateNode("LoadingScene", canvasNode, active: false);
        var loading = loadingNode.AddComponent<LoadingScene>();
        loading.Tip = tip;
        loading.ListTip = tips;

        // 904 for the full fill plus 18 at each end gives 940. The width is taken once, so a later
        // change of ProgressWidth would lengthen the fill but not the frame.
        float barWidth = loading.ProgressWidth + 2f * BAR_INSET;
        var bar = UiParts.Image(world, canvasNode, "Progress Bar", UiParts.Bottom, new Vector2(barWidth, BAR_HEIGHT), new Vector2(0f, BAR_Y), BarBack);
        bar.Picture = new Picture("UI/Loading/Bar");
        var fillNode = world.CreateNode("Progress", bar.Node);
        var fill = fillNode.AddComponent<RectTransform>();
        // 64 - 2 * 18 * 0.8 = 35.2 units.
        float fillHeight = BAR_HEIGHT - 2f * BAR_INSET * 0.8f;
        // Anchored and pivoted at the left, so the fill grows to the right only. Its width starts
        // at 0 and is set by LoadingProgressBar from its Awake on.
        fill.Set(UiParts.Left, UiParts.Left, UiParts.Left, new Vector2(0f, fillHeight), new Vector2(BAR_INSET, 0f));
        var fillImage = fillNode.AddComponent<UIImage>();
        fillImage.Color = BarFill;
        fillImage.RaycastTarget = false;
        fillImage.Picture = new Picture("UI/Loading/Progress");
        var percent = UiParts.Text(world, canvasNode, "Percent", UiParts.Bottom, new Vector2(400f, 70f), new Vector2(0f, BAR_Y + 84f),
            "0%", PERCENT_FONT_SIZE, Color.White, 3f);

        var versionNode = UiParts.Rect(world, canvasNode, "Version", UiParts.Right with { Y = 0f }, new Vector2(420f, 60f), Vector2.Zero);
        // With the pivot in the lower right corner, the offset below is measured from that corner:
        // 40 units in from the right edge and 36 up from the bottom.
        versionNode.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
        versionNode.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-40f, 36f);
        var version = versionNode.AddComponent<Label>();
        version.FontSize = VERSION_FONT_SIZE;
        version.Color = Soft;
        version.Alignment = TextAlignment.BottomRight;
        version.Wrap = false;
        version.OutlineWidth = 2f;
        version.OutlineColor = Color.Rgb(20, 24, 40);
        loading.version = version;

        var display = loadingNode.AddComponent<LoadingProgressBar>();
        display.loading = loading;
        display.fill = fill;
        display.percent = percent;
        // As wide as it is high at the start. The fill therefore stays at 35.2 units until the
        // progress passes about 3.9 % (35.2 / 904), and grows from there.
        display.minFillWidth = fillHeight;

        // The canvas above is still inactive, so this node only goes live with the next line,
        // together with the rest of the screen.
        loadingNode.SetActive(true);
        canvasNode.SetActive(true);
    }

    // Fields with a road running to the horizon, then the sky above it, darkening upwards.
    private static void Backdrop(World world, Node canvas)
    {
        // All positions below are in reference units; the worked numbers assume 1080 x 1920, which
        // gives horizon = 806.4 and middle = 540.
        var size = UiLayers.ReferenceResolution;
        float horizon = size.Y * HORIZON;
        float middle = size.X * 0.5f;

        var road = world.CreateNode("Road", canvas);
        // A plain rectangle over the full width up to the horizon. The fields laid over it cut it
        // to a shape that narrows with distance, so it must be created before them.
        road.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(1f, HORIZON), UiParts.Center, Vector2.Zero, Vector2.Zero);
        road.AddComponent<UIImage>().Color = Road;

        // the fields beside the road: two large turned pictures whose inner edges are the road's edges
        var edgeBottom = new Vector2(middle - ROAD_NEAR_HALF_WIDTH, 0f);
        var edgeTop = new Vector2(middle - ROAD_FAR_HALF_WIDTH, horizon);
        var along = edgeTop - edgeBottom;
        // Angle of the left road edge from the vertical, hence X before Y in Atan2. The edge runs
        // from (110, 0) to (496, 806.4), so along is (386, 806.4) and the lean about 25.6 degrees.
        float lean = MathF.Atan2(along.X, along.Y) * MathUtil.Rad2Deg;
        var centre = (edgeBottom + edgeTop) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var field = world.CreateNode(side < 0 ? "Field Left" : "Field Right", canvas);
            // The pivot is the middle of the field's inner side and sits on the middle of the road
            // edge, (303, 403.2) on the left and (777, 403.2) on the right. Turning about it lays
            // that side exactly along the edge. The size is generous so that the turned field
            // still covers the screen's corner; what rises above the horizon is hidden by the sky.
            field.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(side < 0 ? 1f : 0f, 0.5f), new Vector2(1600f, 2400f),
                new Vector2(side < 0 ? centre.X : size.X - centre.X, centre.Y));
            field.LocalRotation = MathUtil.FromEuler(0f, 0f, side < 0 ? -lean : lean);
            field.AddComponent<UIImage>().Color = Ground;

            var kerb = world.CreateNode("Kerb", canvas);
            kerb.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, UiParts.Center, new Vector2(14f, along.Length()),
                new Vector2(side < 0 ? centre.X : size.X - centre.X, centre.Y));
            kerb.LocalRotation = MathUtil.FromEuler(0f, 0f, side < 0 ? -lean : lean);
            kerb.AddComponent<UIImage>().Color = RoadLine;
        }

        // the centre line, its dashes shortening with the distance
        for (int k = 0; ; k++)
        {
            // A dash fills the first half of each unit of distance and the second half is the gap:
            // the first runs from 0 to 192, the next from about 310 to 390.
            float near = Depth(k, horizon);
            float far = Depth(k + 0.5f, horizon);
            // The only way out of the loop. Heights approach the horizon without reaching it, so
            // the dashes must stop short of it; with 150 units left free, seven are drawn.
            if (far > horizon - 150f)
            {
                break;
            }
            var dash = world.CreateNode("Dash", canvas);
            float width = MathUtil.Lerp(22f, 4f, near / horizon);
            dash.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(width, far - near), new Vector2(middle, near));
            dash.AddComponent<UIImage>().Color = RoadLine;
        }

        // Created after the fields to cover their upper parts.
        var sky = world.CreateNode("Sky", canvas);
        sky.AddComponent<RectTransform>().Set(new Vector2(0f, HORIZON), Vector2.One, UiParts.Center, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < SKY_BANDS; i++)
        {
            // Band 0 is the top one. Dividing by the count less one makes the last band exactly
            // SkyBottom.
            float t = i / (float)(SKY_BANDS - 1);
            var band = world.CreateNode("Band", sky);
            // a unit of overlap, so no seam shows between bands
            band.AddComponent<RectTransform>().Set(new Vector2(0f, 1f - (i + 1f) / SKY_BANDS), new Vector2(1f, 1f - (float)i / SKY_BANDS),
                UiParts.Center, new Vector2(0f, 1f), Vector2.Zero);
            band.AddComponent<UIImage>().Color = Color.Lerp(SkyTop, SkyBottom, t);
        }
        // in the sky's own units, from the horizon up, clear of the title
        Cloud(world, sky, new Vector2(250f, 960f), 1f);
        Cloud(world, sky, new Vector2(850f, 800f), 0.8f);
        Cloud(world, sky, new Vector2(700f, 260f), 0.55f);
        var edge = world.CreateNode("Horizon", canvas);
        // Both anchors share one height, so the strip is 10 units high and centred on the skyline,
        // covering the joint between fields and sky.
        edge.AddComponent<RectTransform>().Set(new Vector2(0f, HORIZON), new Vector2(1f, HORIZON), UiParts.Center, new Vector2(0f, 10f), Vector2.Zero);
        edge.AddComponent<UIImage>().Color = GroundEdge;
    }

    // Three soft puffs; "circle" pictures are drawn as ellipses.
    private static void Cloud(World world, Node sky, Vector2 centre, float scale)
    {
        var cloud = world.CreateNode("Cloud", sky);
        cloud.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, UiParts.Center, new Vector2(360f, 140f) * scale, centre);
        var picture = new Picture("UI/Loading/Cloud circle");
        ReadOnlySpan<(float X, float Y, float W, float H)> puffs = [(-100f, -10f, 170f, 110f), (20f, 15f, 210f, 150f), (120f, -15f, 160f, 100f)];
        foreach (var (x, y, w, h) in puffs)
        {
            var puff = world.CreateNode("Puff", cloud);
            // Size and offset shrink by the same scale, so a small cloud keeps its shape: at 0.55
            // the middle puff is 115.5 x 82.5.
            puff.AddComponent<RectTransform>().Set(UiParts.Center, UiParts.Center, UiParts.Center, new Vector2(w, h) * scale, new Vector2(x, y) * scale);
            var image = puff.AddComponent<UIImage>();
            image.Picture = picture;
            image.Color = CloudColour;
        }
    }

    // Height on screen of a point of the road <paramref name="distance"/> dash lengths away.
    private static float Depth(float distance, float horizon) => horizon * (1f - DASH_DEPTH / (DASH_DEPTH + distance));
}
