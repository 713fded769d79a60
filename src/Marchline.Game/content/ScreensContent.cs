using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The screens between the runs, built in code for a 1080 × 1920 portrait layout: the main screen (home page,
/// gameplay page, purse) and the result window. Controls are named after the fields that hold them, so that
/// element queries find them by those names.
/// </summary>
public static class ScreensContent
{
    /// <summary>The main screen: home and gameplay pages with the purse, on the lowest layer.</summary>
    public const string PATH_MAIN_SCREEN = "Prefabs/UI/Main Screen";

    public const string START_CONTROL = "StartControl";
    public const string NEXT_BUTTON = "NextButton";
    public const string SHOP_BUTTON = "ShopButton";
    public const string SPIN_WHEEL_BUTTON = "SpinWheelButton";
    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string TAP_TO_PLAY = "TapToPlay";
    public const string TAP_TO_PLAY_TEXT = "TAP TO PLAY";

    // the band along the top (in canvas units from the top) that the home page's camera fills with sky
    private const float TOP_BAND_HEIGHT = 110f;
    private const float TOP_BAND_Y = -75f;

    private static readonly Color Ink = Color.Rgb(34, 38, 64);
    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(255, 190, 60);
    private static readonly Color Green = Color.Rgb(64, 184, 84);
    private static readonly Color Blue = Color.Rgb(54, 132, 226);
    private static readonly Color Orange = Color.Rgb(246, 146, 40);
    private static readonly Color Purple = Color.Rgb(140, 92, 220);
    private static readonly Color Slate = Color.Rgb(62, 74, 104);
    private static readonly Color Teal = Color.Rgb(22, 150, 150);
    private static readonly Color Dark = Color.Rgb(20, 24, 40, 190);

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PATH_MAIN_SCREEN, BuildMainScreen);
        var dial = ResultDial.Load(resources.LoadText);
        resources.RegisterTemplate(PopupResult.PATH, w => BuildPopupResult(w, dial));
    }

    /// <summary>
    /// Puts the main screen into a scene: the UI's pointer events, the window layers, and the main screen from
    /// its template. Returns its <see cref="UIManager"/>.
    /// </summary>
    public static UIManager CreateMainScreen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.InputSystem is null)
        {
            UIEventSystem.Install(world);
        }
        UiLayers.EnsureWindowLayers(world);
        var template = world.Resources.LoadTemplate(PATH_MAIN_SCREEN)
            ?? throw new InvalidOperationException($"no template at \"{PATH_MAIN_SCREEN}\"");
        var node = template.Instantiate(world);
        return node.GetComponent<UIManager>() ?? throw new InvalidOperationException($"\"{PATH_MAIN_SCREEN}\" holds no UIManager");
    }

    // ---------- main screen ----------

    public static Node BuildMainScreen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateNode("Main Screen", null, active: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = UiLayers.ORDER_HUD;
        canvas.ReferenceResolution = UiLayers.ReferenceResolution;
        canvas.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        root.AddComponent<FitResoCanvasIpad>();
        var ui = root.AddComponent<UIManager>();
        ui.IsPersistence = true;
        var currency = root.AddComponent<CurrencyUIManager>();
        currency.IsPersistence = true;
        ui._currencyUIManager = currency;

        // under the pages, so that their buttons draw over it
        BuildHeadCountBadge(world, root);
        BuildCrowdChangePop(world, root);
        BuildHomePage(world, root, ui);
        BuildGameplayPage(world, root, ui);
        BuildPurse(world, root, currency);
        return root;
    }

    /// <summary>The soldier icon and the head count beside the crowd's years label.</summary>
    public const string HEAD_COUNT_BADGE = "HeadCountBadge";

    private static void BuildHeadCountBadge(World world, Node root)
    {
        var place = UiParts.Rect(world, root, HEAD_COUNT_BADGE, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(190f, 92f),
            new Vector2(-1000f, -1000f));
        var badge = place.AddComponent<HeadCountBadge>();
        badge._root = place.GetComponent<RectTransform>()!;
        var body = UiParts.Stretch(world, place, "Body", active: false);
        // the pop grows away from the years label beside it, never over it
        body.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        badge._body = body;
        UiParts.Fill(world, body, "Back", Dark, target: false);
        UiParts.Text(world, body, "Icon", UiParts.Left, new Vector2(80f, 80f), new Vector2(48f, 0f), TextConstants.SOLDIER, 72f);
        badge._txtCount = UiParts.Text(world, body, "_txtCount", UiParts.Right, new Vector2(100f, 80f), new Vector2(-58f, 0f), "1", 60f,
            Color.White, 3f);
    }

    public const string FINISH_PROGRESS_BAR = "FinishProgressBar";
    private const float PROGRESS_WIDTH = 600f;

    /// <summary>How many gate pops can be on screen at once (two per gate: years and soldiers).</summary>
    public const int CROWD_POPS = 4;

    private static void BuildCrowdChangePop(World world, Node root)
    {
        var node = UiParts.Stretch(world, root, "CrowdChangePop");
        var pop = node.AddComponent<CrowdChangePop>();
        for (int i = 0; i < CROWD_POPS; i++)
        {
            var slot = UiParts.Rect(world, node, "Pop" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero,
                new Vector2(0.5f, 0.5f), new Vector2(420f, 110f), new Vector2(-1000f, -1000f), active: false);
            var group = slot.AddComponent<CanvasGroup>();
            group.Interactable = false;
            group.BlocksRaycasts = false;
            var text = UiParts.FillText(world, slot, "Text", "", 84f, Color.White, 6f);
            pop._slots.Add((slot.GetComponent<RectTransform>()!, group, text));
        }
    }

    private static void BuildHomePage(World world, Node root, UIManager ui)
    {
        var home = UiParts.Stretch(world, root, "Home");
        ui._homeRoot = home;

        // the whole page starts the run; everything else on the page lies on top of it
        var start = UiParts.Fill(world, home, START_CONTROL, Color.Clear, target: true);
        start.Node.AddComponent<StartGameControl>();

        // in the band of sky above the horizon, with the purse beside it: the road's labels never come up there
        ui._txtCurrentMapLevel = UiParts.Text(world, home, "_txtCurrentMapLevel", UiParts.TopLeft, new Vector2(420f, TOP_BAND_HEIGHT),
            new Vector2(250f, TOP_BAND_Y), "Level 1", 84f, Color.White, 6f);

        var hint = UiParts.Rect(world, home, "_tutorialRoot", new Vector2(0.5f, 0.3f), new Vector2(900f, 320f), Vector2.Zero, active: false);
        ui._tutorialRoot = hint;
        var bob = hint.AddComponent<WavyAnimation>();
        bob.offset = 18f;
        bob.duration = 0.6f;
        UiParts.Image(world, hint, "Back", UiParts.Center, new Vector2(900f, 320f), Vector2.Zero, Dark);
        UiParts.Text(world, hint, "Tap", UiParts.Center, new Vector2(840f, 110f), new Vector2(0f, 70f), "TAP TO START", 84f, Color.White, 5f);
        UiParts.Text(world, hint, "Drag", UiParts.Center, new Vector2(840f, 90f), new Vector2(0f, -60f), "Hold and drag to steer", 56f,
            Color.Rgb(255, 222, 120), 3f);

        var left = UiParts.Rect(world, home, "_btnLeftRoot", UiParts.Left, new Vector2(220f, 480f), new Vector2(140f, 260f), active: false);
        ui._btnLeftRoot = left;
        var shop = SideButton(world, left, SHOP_BUTTON, new Vector2(0f, 120f), Orange, TextConstants.BAG, "Shop");
        shop.onClick = ui.OnShop;
        ui._redDotShop = UiParts.Image(world, shop.Node, "_redDotShop", UiParts.TopRight, new Vector2(52f, 52f), new Vector2(-10f, -10f),
            Color.Rgb(236, 36, 44)).Node;
        var spin = SideButton(world, left, SPIN_WHEEL_BUTTON, new Vector2(0f, -130f), Purple, TextConstants.WHEEL, "Lucky Spin");
        spin.onClick = ui.OnSpinWheel;

        var right = UiParts.Rect(world, home, "_btnRightRoot", UiParts.Right, new Vector2(220f, 480f), new Vector2(-140f, 260f), active: false);
        ui._btnRightRoot = right;
        var settings = SideButton(world, right, SETTINGS_BUTTON, new Vector2(0f, 120f), Slate, TextConstants.GEAR, "Settings");
        settings.onClick = ui.OnSettings;

        var upgrades = UiParts.Rect(world, home, "_btnUpgradeRoot", UiParts.Bottom, new Vector2(960f, 380f), new Vector2(0f, 290f), active: false);
        ui._btnUpgradeRoot = upgrades;
        ui._btnUpgradePeople = UpgradeButton<ButtonPeopleUpgrade>(world, upgrades, "_btnUpgradePeople", new Vector2(-235f, 0f), Blue, "PEOPLE");
        ui._btnUpgradeYear = UpgradeButton<ButtonYearUpgrade>(world, upgrades, "_btnUpgradeYear", new Vector2(235f, 0f), Teal, "YEAR");
        // from level 2 on the first-play hint is gone: this says how to start, with the upgrade buttons it rides on
        var cue = UiParts.Text(world, upgrades, TAP_TO_PLAY, UiParts.Top, new Vector2(700f, 90f), new Vector2(0f, 62f), TAP_TO_PLAY_TEXT, 64f,
            Color.White, 4f);
        var beat = cue.Node.AddComponent<ScaleAnimation>();
        beat.SetEndValue(1.08f, 1.08f, 1f);
        beat.SetDuration(0.6f);
    }

    // a drawn picture on the face says what the button does; the caption under it names it once
    private static ButtonCustom SideButton(World world, Node parent, string name, Vector2 position, Color color, string icon, string caption)
    {
        var button = UiParts.Button(world, parent, name, UiParts.Center, new Vector2(170f, 170f), position, color, icon, 120f);
        UiParts.Text(world, button.Node, "Name", UiParts.Bottom, new Vector2(240f, 56f), new Vector2(0f, -36f), caption, 40f, Color.White, 3f);
        return button;
    }

    private static void BuildGameplayPage(World world, Node root, UIManager ui)
    {
        var page = UiParts.Stretch(world, root, "Gameplay", active: false);
        ui._gameplayRoot = page;
        // the road run so far, a thin bar along the top edge
        var bar = UiParts.Rect(world, page, FINISH_PROGRESS_BAR, UiParts.Top, new Vector2(PROGRESS_WIDTH + 8f, 24f), new Vector2(0f, -20f));
        UiParts.Fill(world, bar, "Back", Dark, target: false);
        var inner = UiParts.Rect(world, bar, "Inner", UiParts.Center, new Vector2(PROGRESS_WIDTH, 14f), Vector2.Zero);
        var fill = UiParts.Rect(world, inner, "Fill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(1f, 0f), Vector2.Zero);
        UiParts.Picture(fill, PanelEdge);
        var progress = bar.AddComponent<FinishProgressBar>();
        progress._fill = fill.GetComponent<RectTransform>()!;
        progress._width = PROGRESS_WIDTH;

        var panelNode = UiParts.Rect(world, page, "_gunPanelUI", UiParts.TopLeft, new Vector2(380f, 150f), new Vector2(220f, -110f));
        var panel = panelNode.AddComponent<GunPanelUI>();
        panel._root = panelNode;
        UiParts.Fill(world, panelNode, "Back", Dark, target: false);
        panel._imgMain = UiParts.Image(world, panelNode, "_imgMain", UiParts.Left, new Vector2(120f, 120f), new Vector2(75f, 0f), Color.White);
        panel._txtStats = UiParts.Text(world, panelNode, "_txtStats", UiParts.Right, new Vector2(230f, 100f), new Vector2(-130f, 0f), "", 48f,
            Color.Rgb(255, 222, 120), 3f);
        ui._gunPanelUI = panel;

        BuildRunPurse(world, page);
    }

    /// <summary>The run's gold counter at the top right of the gameplay page, and the coins that fly to it.</summary>
    public const string RUN_PURSE = "RunPurse";

    /// <summary>Coins that can be in the air at once: three pillars' bursts.</summary>
    public const int RUN_PURSE_COINS = 3 * RunPurse.COINS_PER_BURST;

    private static void BuildRunPurse(World world, Node page)
    {
        var layer = UiParts.Stretch(world, page, RUN_PURSE);
        var purse = layer.AddComponent<RunPurse>();
        var counter = UiParts.Rect(world, layer, "_counter", UiParts.TopRight, new Vector2(240f, 86f), new Vector2(-150f, -100f));
        UiParts.Fill(world, counter, "Back", Dark, target: false);
        UiParts.Text(world, counter, "Icon", UiParts.Left, new Vector2(76f, 76f), new Vector2(46f, 0f), TextConstants.COIN, 58f);
        purse._txtGold = UiParts.Text(world, counter, "_txtGold", UiParts.Right, new Vector2(150f, 76f), new Vector2(-86f, 0f), "0", 54f,
            Color.White, 3f);
        purse._counter = counter.GetComponent<RectTransform>()!;
        var coins = new RectTransform[RUN_PURSE_COINS];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = UiParts.Rect(world, layer, "Coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero,
                new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-1000f, -1000f), active: false);
            UiParts.FillText(world, coin, "Icon", TextConstants.COIN, 76f);
            coins[i] = coin.GetComponent<RectTransform>()!;
        }
        purse.SetUp(coins);
    }

    /// <summary>The purse draws above the result window's dimming, so the coins it pays are seen to land.</summary>
    public const int ORDER_PURSE = UiLayers.ORDER_POPUP_3 + 5;

    private static void BuildPurse(World world, Node main, CurrencyUIManager currency)
    {
        var root = world.CreateNode("Purse", main);
        var layer = root.AddComponent<Canvas>();
        layer.SortOrder = ORDER_PURSE;
        layer.ReferenceResolution = UiLayers.ReferenceResolution;
        layer.MatchWidthOrHeight = UiLayers.MATCH_WIDTH_OR_HEIGHT;
        root.AddComponent<FitResoCanvasIpad>();
        // one row in the top band: gold at the corner, diamonds beside it
        var gold = UiParts.Rect(world, root, "_goldRoot", UiParts.TopRight, new Vector2(320f, 90f), new Vector2(-180f, TOP_BAND_Y));
        UiParts.Fill(world, gold, "Back", Dark, target: false);
        UiParts.Text(world, gold, "Icon", UiParts.Left, new Vector2(80f, 80f), new Vector2(48f, 0f), TextConstants.COIN, 60f);
        currency._txtGold = UiParts.Text(world, gold, "_txtGold", UiParts.Right, new Vector2(220f, 80f), new Vector2(-122f, 0f), "0", 56f,
            Color.White, 3f);
        currency._goldRoot = gold;

        var diamond = UiParts.Rect(world, root, "_diamondRoot", UiParts.TopRight, new Vector2(220f, 90f), new Vector2(-470f, TOP_BAND_Y));
        UiParts.Fill(world, diamond, "Back", Dark, target: false);
        UiParts.Text(world, diamond, "Icon", UiParts.Left, new Vector2(80f, 80f), new Vector2(48f, 0f), TextConstants.DIAMOND, 60f);
        currency._txtDiamond = UiParts.Text(world, diamond, "_txtDiamond", UiParts.Right, new Vector2(130f, 80f), new Vector2(-75f, 0f), "0", 56f,
            Color.White, 3f);
        currency._diamondRoot = diamond;
    }

    /// <summary>An upgrade button: title, level caption, price or ad badge, on a face that greys out at the top.</summary>
    private static T UpgradeButton<T>(World world, Node parent, string name, Vector2 position, Color color, string title)
        where T : ButtonUpgradeBase, new()
    {
        var size = new Vector2(420f, 340f);
        var face = UiParts.Button(world, parent, name, UiParts.Center, size, position, color);
        var button = face.Node.AddComponent<T>();
        button._imgBtnMain = face.Node.GetComponent<UIImage>();
        UiParts.Text(world, face.Node, "Title", UiParts.Top, new Vector2(380f, 80f), new Vector2(0f, -60f), title, 64f, Color.White, 4f);
        button._txtLevel = UiParts.Text(world, face.Node, "_txtLevel", UiParts.Center, new Vector2(380f, 70f), new Vector2(0f, 10f), "Level 1", 50f,
            Color.White, 3f);
        var priceBack = UiParts.Image(world, face.Node, "PriceBack", UiParts.Bottom, new Vector2(340f, 96f), new Vector2(0f, 70f), Dark);
        button._txtPrice = UiParts.Text(world, priceBack.Node, "_txtPrice", UiParts.Center, new Vector2(320f, 90f), Vector2.Zero, "", 54f,
            Color.Rgb(255, 222, 120), 3f);
        var ads = UiParts.Rect(world, priceBack.Node, "_adsRoot", UiParts.Center, new Vector2(320f, 90f), Vector2.Zero, active: false);
        UiParts.Fill(world, ads, "Badge", Orange, target: false);
        UiParts.FillText(world, ads, "Caption", TextConstants.ADS + " FREE", 50f, Color.White, 3f);
        button._adsRoot = ads;
        return button;
    }

    // ---------- result window ----------

    public static Node BuildPopupResult(World world, ResultDial dial)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(dial);
        var root = world.CreateNode("Popup Result", null, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<PopupResult>();
        popup._dial = dial;
        popup.Root = root.AddComponent<CanvasGroup>();

        // the dimming picture takes every touch, so nothing under the window can be pressed
        popup.Background = UiParts.Fill(world, root, "Background", Color.Rgb(8, 10, 22, 200), target: true);

        var panelNode = UiParts.Rect(world, root, "Panel", UiParts.Center, new Vector2(960f, 1340f), Vector2.Zero);
        popup.Panel = panelNode.AddComponent<CanvasGroup>();
        UiParts.Fill(world, panelNode, "Edge", PanelEdge, target: true);
        UiParts.Image(world, panelNode, "Face", UiParts.Center, new Vector2(920f, 1300f), Vector2.Zero, PanelColor);
        popup._txtContent = UiParts.Text(world, panelNode, "_txtContent", UiParts.Top, new Vector2(860f, 130f), new Vector2(0f, -110f),
            PopupResult.TITLE_WIN, 86f, PanelEdge, 6f);

        BuildUpgradePage(world, panelNode, popup);
        BuildRewardsPage(world, panelNode, popup);
        return root;
    }

    private static void BuildUpgradePage(World world, Node panel, PopupResult popup)
    {
        var page = UiParts.Stretch(world, panel, "_upgradeRoot");
        popup._upgradeRoot = page;
        UiParts.Text(world, page, "Caption", UiParts.Center, new Vector2(800f, 80f), new Vector2(0f, 330f), "Make your army stronger", 52f, Ink);
        popup._btnDamageUpgrade = UpgradeButton<ButtonDamageUpgrade>(world, page, "_btnDamageUpgrade", new Vector2(-220f, 60f),
            Color.Rgb(226, 72, 60), "DAMAGE");
        popup._btnFireRateUpgrade = UpgradeButton<ButtonFireRateUpgrade>(world, page, "_btnFireRateUpgrade", new Vector2(220f, 60f),
            Blue, "FIRE RATE");
        var next = UiParts.Button(world, page, NEXT_BUTTON, UiParts.Center, new Vector2(560f, 170f), new Vector2(0f, -420f), Green,
            PopupResult.NEXT_TEXT, 72f);
        popup._txtNext = next.Node.FindDeep("Caption")?.GetComponent<Label>();
        next.onClick = popup.OnNext;
    }

    private static void BuildRewardsPage(World world, Node panel, PopupResult popup)
    {
        var page = UiParts.Stretch(world, panel, "_rewardsRoot", active: false);
        popup._rewardsRoot = page;
        popup._txtGoldEarn = UiParts.Text(world, page, "_txtGoldEarn", UiParts.Center, new Vector2(800f, 140f), new Vector2(0f, 445f), "+0", 120f,
            Color.Rgb(255, 196, 40), 7f);

        BuildDial(world, page, popup, popup._dial);

        var claimAds = UiParts.Button(world, page, "_btnRewardAds", UiParts.Center, new Vector2(640f, 170f), new Vector2(0f, -378f), Green);
        popup._btnRewardAds = claimAds;
        popup._txtBtnClaimAds = UiParts.Text(world, claimAds.Node, "_txtBtnClaimAds", UiParts.Center, new Vector2(460f, 140f), new Vector2(50f, 0f),
            PopupResult.CLAIM_ADS_TEXT + "2", 76f, Color.White, 5f);
        var adIcon = UiParts.Text(world, claimAds.Node, "AdIcon", UiParts.Left, new Vector2(110f, 110f), new Vector2(90f, 0f), TextConstants.ADS, 80f);
        var pulse = adIcon.Node.AddComponent<ScaleAnimation>();
        pulse.SetEndValue(1.2f, 1.2f, 1.2f);
        pulse.SetDuration(0.5f);
        claimAds.onClick = () => popup.OnClaimRewards(true);

        // the plain claim: smaller and blue beside the green video offer, clear of the panel's border
        var claim = UiParts.Button(world, page, "_btnReward", UiParts.Center, new Vector2(400f, 110f), new Vector2(0f, -545f), Blue, "Claim", 56f);
        popup._btnReward = claim;
        claim.onClick = () => popup.OnClaimRewards(false);
    }

    // The multiplier scale: zones on an arc about the needle's foot, left to right, each zone turned by its middle
    // angle so it lies exactly where the needle points at that angle. The outer zones may run past the swing.
    private static List<(float From, float To, DialZone Zone)> ScaleOf(ResultDial dial)
    {
        var zones = dial.Zones;
        var scale = new List<(float, float, DialZone)>(zones.Count * 2 - 1);
        for (int i = zones.Count - 1; i > 0; i--)
        {
            scale.Add((-zones[i].UpTo, -zones[i - 1].UpTo, zones[i]));
        }
        scale.Add((-zones[0].UpTo, zones[0].UpTo, zones[0]));
        for (int i = 1; i < zones.Count; i++)
        {
            scale.Add((zones[i - 1].UpTo, zones[i].UpTo, zones[i]));
        }
        return scale;
    }

    private const float DIAL_RADIUS = 590f;
    private const float BAND_DEPTH = 96f;

    private static void BuildDial(World world, Node page, PopupResult popup, ResultDial dial)
    {
        var foot = UiParts.Rect(world, page, "Dial", UiParts.Center, new Vector2(10f, 10f), new Vector2(0f, -250f));
        foreach (var (from, to, zone) in ScaleOf(dial))
        {
            int multiplier = zone.Multiplier;
            float mid = (from + to) * 0.5f;
            float width = DIAL_RADIUS * MathF.Abs(to - from) * MathUtil.Deg2Rad;
            var turn = UiParts.Rect(world, foot, "Zone x" + multiplier, UiParts.Center, new Vector2(10f, 10f), Vector2.Zero);
            turn.LocalRotation = MathUtil.FromEuler(0f, 0f, mid);
            var band = UiParts.Image(world, turn, "Band", UiParts.Center, new Vector2(width - 4f, BAND_DEPTH), new Vector2(0f, DIAL_RADIUS),
                zone.Color);
            // sized for the narrowest zones (x3, x4), so that no label spills onto its neighbours
            UiParts.FillText(world, band.Node, "Label", "x" + multiplier, 32f, Color.White, 3f);
        }
        // the needle stops short of the band: it points at a zone without hiding its label
        var arrow = UiParts.Rect(world, foot, "_goArrow", UiParts.Center, new Vector2(16f, DIAL_RADIUS - BAND_DEPTH * 0.5f - 8f), Vector2.Zero);
        var rect = arrow.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 0f);
        UiParts.Fill(world, arrow, "Needle", Ink, target: false);
        UiParts.Image(world, foot, "Hub", UiParts.Center, new Vector2(60f, 60f), Vector2.Zero, Ink);
        popup._goArrow = arrow;
    }
}
