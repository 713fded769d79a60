/*
 * Builds the shop window, its three kinds of item cell and a separate scene whose cameras feed the
 * window's pictures. Register puts the four builders into the resource library and has to run
 * before BuildPopupShop, which loads the cell templates back by path. BuildPopupShop adds one
 * PopupShop component and passes it to the helpers, which fill its fields and hook buttons to its
 * methods. Tab, preview area and preview camera share one index (0 ages, 1 drones, 2 guns).
 * BuildPreviews must come before BuildStands, which points the cameras at the pictures made there.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The shop window's template and its three cell templates, built in code for the 1080 × 1920 portrait layout,
/// and the turning stands with their preview cameras, placed far below the road where only those cameras look.
/// Controls carry the names element queries find them by.
/// </summary>
public static class ShopContent
{
    public const string PATH_SKIN_CELL = "Prefabs/Popups/Shop/SkinShopCell";
    public const string PATH_DRONE_CELL = "Prefabs/Popups/Shop/DroneShopCell";
    public const string PATH_GUN_CELL = "Prefabs/Popups/Shop/GunShopCell";

    public const string TAB_NAME = "ShopTab";
    public const string BUY_BUTTON = "BuyButton";
    public const string EQUIP_BUTTON = "EquipButton";
    public const string CLOSE_BUTTON = "ShopClose";
    public const string SKIN_TUTORIAL = "Worn by every soldier of this age";
    public const string EQUIPPED_TEXT = "\u2713 Equipped";

    public const string PREVIEW_PICTURE = "Shop/Preview/";
    public const int PREVIEW_SIZE = 512;

    /// <summary>Where the stands stand: far under the road, out of the main camera's reach.</summary>
    public static readonly Vector3 StandsPosition = new(0f, -4000f, 0f);

    /// <summary>
    /// Serves both as the cell's own rectangle and as the list's grid size, so the two agree. Three
    /// columns need 3 × 290 + 2 × 20 spacing + 2 × 15 padding = 940, just inside the 960 wide list;
    /// cells 10 wider would no longer fit.
    /// </summary>
    public static readonly Vector2 CellSize = new(290f, 300f);

    private static readonly string[] TabCaptions = ["AGES", "DRONES", "GUNS"];
    private static readonly string[] PreviewNames = ["Ages", "Drones", "Guns"];

    private static readonly Color Ink = Color.Rgb(34, 38, 64);
    private static readonly Color PanelColor = Color.Rgb(246, 240, 226);
    private static readonly Color PanelEdge = Color.Rgb(255, 190, 60);
    private static readonly Color Green = Color.Rgb(64, 184, 84);
    private static readonly Color Blue = Color.Rgb(54, 132, 226);
    private static readonly Color Orange = Color.Rgb(246, 146, 40);
    private static readonly Color Slate = Color.Rgb(110, 118, 140);
    private static readonly Color Red = Color.Rgb(226, 64, 56);
    private static readonly Color Stage = Color.Rgb(58, 72, 110);
    private static readonly Color ListBack = Color.Rgb(226, 216, 196);
    private static readonly Color CellFace = Color.Rgb(255, 252, 244);
    private static readonly Color CellEdge = Color.Rgb(206, 196, 176);
    /// <summary>
    /// Also the clear colour of the snapshot camera, so the background of an outfit photograph
    /// blends into the cell's backing around it.
    /// </summary>
    private static readonly Color PictureBack = Color.Rgb(188, 206, 232);
    /// <summary>
    /// Fills the preview area and clears the preview cameras alike, so the 600 wide view shows no
    /// edge against the 940 wide area.
    /// </summary>
    private static readonly Color PreviewClear = Color.Rgb(72, 92, 136);

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PopupShop.PATH, BuildPopupShop);
        resources.RegisterTemplate(PATH_SKIN_CELL, w => BuildCell<SkinShopCell>(w, "SkinShopCell"));
        resources.RegisterTemplate(PATH_DRONE_CELL, w => BuildCell<DroneShopCell>(w, "DroneShopCell"));
        resources.RegisterTemplate(PATH_GUN_CELL, w => BuildCell<GunShopCell>(w, "GunShopCell"));
    }

    // ---------- the window ----------

    public static Node BuildPopupShop(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateNode("Popup Shop", null, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var shop = root.AddComponent<PopupShop>();
        var group = root.AddComponent<CanvasGroup>();
        // made closed, as window templates are
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        shop.Root = group;
        // the dimming picture takes every touch, so nothing under the shop can be pressed
        shop.Background = UiParts.Fill(world, root, "Background", Color.Rgb(8, 10, 22, 210), target: true);
        shop.Background.Node.SetActive(false);

        // Background and panel are switched off individually on top of the inactive root, so
        // activating the root alone shows neither; the popup has to turn them on as well.
        var panelNode = UiParts.Rect(world, root, "Panel", UiParts.Center, new Vector2(1020f, 1820f), Vector2.Zero, active: false);
        shop.Panel = panelNode.AddComponent<CanvasGroup>();
        UiParts.Fill(world, panelNode, "Edge", PanelEdge, target: true);
        UiParts.Image(world, panelNode, "Face", UiParts.Center, new Vector2(990f, 1790f), Vector2.Zero, PanelColor);
        UiParts.Text(world, panelNode, "Title", UiParts.Top, new Vector2(600f, 110f), new Vector2(0f, -80f), "SHOP", 92f, PanelEdge, 6f);
        var close = UiParts.Button(world, panelNode, CLOSE_BUTTON, UiParts.TopRight, new Vector2(120f, 120f), new Vector2(-85f, -85f), Red, "X", 72f);
        close.onClick = shop.OnClose;

        BuildTabs(world, panelNode, shop);
        BuildPreviews(world, panelNode, shop);
        BuildItemRow(world, panelNode, shop);
        BuildList(world, panelNode, shop);
        BuildStands(world, shop);

        shop._skinShopPrefab = world.Resources.LoadTemplate(PATH_SKIN_CELL);
        shop._droneShopPrefab = world.Resources.LoadTemplate(PATH_DRONE_CELL);
        shop._gunShopPrefab = world.Resources.LoadTemplate(PATH_GUN_CELL);
        shop._textSkinTutorial = SKIN_TUTORIAL;
        return root;
    }

    private static void BuildTabs(World world, Node panel, PopupShop shop)
    {
        var tabs = UiParts.Stretch(world, panel, "_transTab");
        var selected = UiParts.Stretch(world, panel, "_transParentSelect");
        shop._transTab = tabs;
        shop._transParentSelect = selected;
        shop._listTab = new ShopTabController[TabCaptions.Length];
        // x is (i - 1) × 320, so -320, 0 and 320: buttons 300 wide with 20 between them, centred
        // only while there are three. The tabs all start in Slate with the strip off, even the
        // first, whose preview area is already on; marking the chosen tab is left to the popup.
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            // A copy per pass: a lambda captures the loop variable itself, so without it the three
            // handlers would share i and pass 3, one past the last tab, when pressed.
            int index = i;
            var button = UiParts.Button(world, tabs, TAB_NAME + i.ToString(CultureInfo.InvariantCulture), UiParts.Top, new Vector2(300f, 120f),
                new Vector2((i - 1) * 320f, -220f), Slate, TabCaptions[i], 56f);
            button.onClick = () => shop.OnChooseTab(index);
            var tab = button.Node.AddComponent<ShopTabController>();
            tab._imgMain = button.Node.GetComponent<UIImage>();
            tab._listStatusColor = [Orange, Slate];
            tab._imgPanel = UiParts.Image(world, button.Node, "_imgPanel", UiParts.Bottom, new Vector2(300f, 14f), new Vector2(0f, -14f), Orange).Node;
            tab._imgPanel.SetActive(false);
            shop._listTab[i] = tab;
        }
    }

    private static void BuildPreviews(World world, Node panel, PopupShop shop)
    {
        shop._listModelRoot = new Node[PreviewNames.Length];
        for (int i = 0; i < PreviewNames.Length; i++)
        {
            var area = UiParts.Rect(world, panel, "Preview" + PreviewNames[i], UiParts.Top, new Vector2(940f, 600f), new Vector2(0f, -610f),
                active: i == 0);
            UiParts.Fill(world, area, "Stage", PreviewClear, target: false);
            var view = UiParts.Image(world, area, "View", UiParts.Center, new Vector2(600f, 600f), Vector2.Zero, Color.White);
            // The render target is named by tab, for example "Shop/Preview/Drones", so each
            // preview camera has a picture of its own. It is square like the 600 × 600 view, so
            // the image is scaled evenly from 512.
            view.Picture = Picture.RenderTarget(PREVIEW_PICTURE + PreviewNames[i], PREVIEW_SIZE, PREVIEW_SIZE);
            view.PreserveAspect = true;
            shop._listModelRoot[i] = area;
        }
    }

    private static void BuildItemRow(World world, Node panel, PopupShop shop)
    {
        // Four controls share the spot at y = -1010 and start off: the buy button, the equip
        // button, the tutorial line and the equipped line. The popup should have at most one of
        // them on at a time, since two would overlap.
        var buy = UiParts.Button(world, panel, BUY_BUTTON, UiParts.Top, new Vector2(520f, 140f), new Vector2(0f, -1010f), Green);
        buy.onClick = shop.OnWatchAds;
        shop._txtPrice = UiParts.FillText(world, buy.Node, "_txtPrice", "", 64f, Color.White, 4f);
        var equip = UiParts.Button(world, panel, EQUIP_BUTTON, UiParts.Top, new Vector2(520f, 140f), new Vector2(0f, -1010f), Blue, "EQUIP", 64f);
        equip.onClick = shop.OnEquip;
        buy.Node.SetActive(false);
        equip.Node.SetActive(false);
        shop._listBtn = [buy.Node, equip.Node];
        shop._txtSkinTutorial = UiParts.Text(world, panel, "_txtSkinTutorial", UiParts.Top, new Vector2(900f, 90f), new Vector2(0f, -1010f),
            SKIN_TUTORIAL, 48f, Ink);
        shop._txtSkinTutorial.Node.SetActive(false);
        shop._txtEquipped = UiParts.Text(world, panel, "_txtEquipped", UiParts.Top, new Vector2(900f, 90f), new Vector2(0f, -1010f),
            EQUIPPED_TEXT, 56f, Green, 0f);
        shop._txtEquipped.Node.SetActive(false);
    }

    private static void BuildList(World world, Node panel, PopupShop shop)
    {
        var view = UiParts.Image(world, panel, "_transContent", UiParts.Bottom, new Vector2(960f, 660f), new Vector2(0f, 360f), ListBack, target: true);
        var list = view.Node.AddComponent<ScrollList>();
        var content = world.CreateNode("Content", view.Node);
        content.AddComponent<RectTransform>();
        list.Content = content;
        // Two rows take 2 × 300 + 20 + 2 × 15 = 650 of the list's 660 height, so six cells fit in
        // view before scrolling is needed.
        list.Columns = 3;
        list.CellSize = CellSize;
        list.Spacing = new Vector2(20f, 20f);
        list.Padding = 15f;
        shop._transContent = list;
    }

    // ---------- cells ----------

    private static Node BuildCell<T>(World world, string name) where T : ShopCell, new()
    {
        var root = world.CreateNode(name, null, active: false);
        root.AddComponent<RectTransform>().Place(UiParts.Center, CellSize, Vector2.Zero);
        var frame = root.AddComponent<UIImage>();
        frame.Color = CellEdge;
        frame.RaycastTarget = true;
        var cell = root.AddComponent<T>();
        cell._imgChoose = frame;
        // Index 0 is orange and index 1 the plain edge the frame starts with. Face is 20 smaller
        // both ways, so 10 of the frame stays visible on each side to carry the colour.
        cell._listColorChoose = [Orange, CellEdge];
        var button = root.AddComponent<ButtonCustom>();
        button.onClick = cell.OnClick;
        UiParts.Image(world, root, "Face", UiParts.Center, CellSize - new Vector2(20f, 20f), Vector2.Zero, CellFace);
        var pictureBack = UiParts.Image(world, root, "PictureBack", UiParts.Top, new Vector2(180f, 180f), new Vector2(0f, -105f), PictureBack);
        var picture = UiParts.Image(world, pictureBack.Node, "Picture", UiParts.Center, new Vector2(170f, 170f), Vector2.Zero, Color.White);
        picture.PreserveAspect = true;
        cell._txtTitle = UiParts.Text(world, root, "_txtTitle", UiParts.Bottom, new Vector2(266f, 48f), new Vector2(0f, 82f), "", 38f, Ink);
        cell._txtStats = UiParts.Text(world, root, "_txtStats", UiParts.Bottom, new Vector2(266f, 42f), new Vector2(0f, 36f), "", 32f, Blue);
        var tick = UiParts.Image(world, root, "_imgTick", UiParts.TopRight, new Vector2(64f, 64f), new Vector2(-34f, -34f), Green);
        UiParts.FillText(world, tick.Node, "Mark", "\u2713", 46f, Color.White);
        tick.Node.SetActive(false);
        cell._imgTick = tick.Node;
        // The cell kinds keep their picture in fields of their own, so the shared image is handed
        // over by type. There is no default branch: a new ShopCell type without a case here would
        // compile, yet its picture field would stay unset.
        switch (cell)
        {
            case SkinShopCell skin:
                skin._imgSkin = picture;
                break;
            case DroneShopCell drone:
                drone._imgMain = picture;
                break;
            case GunShopCell gun:
                gun._imgMain = picture;
                break;
        }
        return root;
    }

    // ---------- the stands ----------

    private static void BuildStands(World world, PopupShop shop)
    {
        // A root of its own rather than a child of the window, so hiding the window does not
        // switch it off; shop._stands is the handle for that. It starts inactive, which keeps the
        // cameras under it idle as well.
        var stands = world.CreateNode("Shop Stands", StandsPosition, null, active: false);
        shop._stands = stands;

        // the big outfit preview: an avatar turning on the Ages stand
        shop._modelRoot = world.CreateNode("_modelRoot", new Vector3(0f, 0f, 0f), stands);
        // The layer ties an avatar to its camera: the two avatars are put on different layers and
        // each camera is limited to one, so the preview and the snapshot do not show up in each
        // other's pictures.
        shop._modelRenderPreview = BuildAvatar(world, shop._modelRoot, "_modelRenderPreview", GameConstants.LAYER_SKIN_SHOP_UI);
        var ages = PreviewCamera(world, stands, "Ages Camera", new Vector3(0f, 1.2f, 3.6f), GameConstants.LAYER_SKIN_SHOP_UI, 0);

        shop._droneRoot = world.CreateNode("_droneRoot", new Vector3(30f, 0f, 0f), stands);
        shop._droneTrans = world.CreateNode("_droneTrans", shop._droneRoot);
        var drones = PreviewCamera(world, stands, "Drones Camera", new Vector3(30f, 0.32f, 1.45f), GameConstants.LAYER_DRONE_SHOP_UI, 1);

        shop._gunRoot = world.CreateNode("_gunRoot", new Vector3(60f, 0f, 0f), stands);
        shop._gunTrans = world.CreateNode("_gunTrans", shop._gunRoot);
        var guns = PreviewCamera(world, stands, "Guns Camera", new Vector3(60f, 0.26f, 1.5f), GameConstants.LAYER_GUN_SHOP_UI, 2);

        for (int i = 0; i < shop._listModelRoot.Length && i < 3; i++)
        {
            // Must match the node name given in BuildPreviews. Both steps tolerate null, so a
            // renamed node raises no error here and leaves that camera with a null target.
            var view = shop._listModelRoot[i].FindDeep("View")?.GetComponent<UIImage>();
            var camera = i == 0 ? ages : i == 1 ? drones : guns;
            camera.TargetPicture = view?.Picture;
        }
        shop._previewCameras = [ages, drones, guns];

        // the outfit cells' pictures: a second avatar, photographed once per outfit, three-quarters on
        var snapshot = world.CreateNode("Snapshot", new Vector3(90f, 0f, 0f), stands);
        var avatarStand = world.CreateNode("Avatar Stand", snapshot);
        avatarStand.LocalRotation = MathUtil.FromEuler(0f, -30f, 0f);
        shop._modelRenderAvatar = BuildAvatar(world, avatarStand, "_modelRenderAvatar", GameConstants.LAYER_SKIN_SHOP_AVATAR);
        var cameraNode = world.CreateNode("_cam", new Vector3(0f, 0.85f, 2.45f), snapshot);
        cameraNode.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        var cam = cameraNode.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Near = 0.1f;
        cam.Far = 50f;
        cam.CullingLayers = [GameConstants.LAYER_SKIN_SHOP_AVATAR];
        cam.ClearColor = PictureBack;
        // it draws only when asked for a snapshot
        cam.Enabled = false;
        shop._cam = cam;
    }

    private static Camera PreviewCamera(World world, Node stands, string name, Vector3 position, string layer, int tab)
    {
        var node = world.CreateNode(name, position, stands);
        // looking back along -z at the stand, a little from above
        node.LocalRotation = MathUtil.FromEuler(8f, 180f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Near = 0.1f;
        camera.Far = 50f;
        camera.CullingLayers = [layer];
        camera.ClearColor = PreviewClear;
        camera.Depth = -10 - tab;
        // Matches BuildPreviews, where the first area alone starts active, so just the visible
        // preview is rendered; a change of tab has to move both together.
        camera.Enabled = tab == 0;
        return camera;
    }

    /// <summary>
    /// An avatar of the crowd unit's model that wears each age level's shop outfit: the unit built under a holder
    /// that stays off (so none of its run behaviour wakes), its model taken out, the rest thrown away.
    /// </summary>
    private static ModelRenderManager BuildAvatar(World world, Node stand, string name, string layer)
    {
        var avatar = world.CreateNode(name, stand);
        avatar.LocalScale = new Vector3(PopupShop.PREVIEW_SCALE);
        var manager = avatar.AddComponent<ModelRenderManager>();
        var template = world.Resources.LoadTemplate(GameConstants.PATH_PREFAB_PLAYER);
        // Without the crowd unit's template the avatar stays an empty node: the manager is
        // returned with no outfits added, and neither SetLayer nor Init is run.
        if (template is null)
        {
            return manager;
        }
        var holder = world.CreateNode("Avatar Holder", null, active: false);
        var unit = template.Instantiate(world, holder);
        var outfits = unit.GetComponent<PlayerOutfitManager>()?.GetPlayerSkinCollection();
        // includeInactive is needed because the holder is off, which makes everything under it
        // inactive; a plain search would pass over the model.
        var model = unit.GetComponentInChildren<Animator>(includeInactive: true)?.Node;
        if (model is not null && outfits is not null)
        {
            // Must happen before the holder is destroyed, or the model would go with it. Not
            // keeping the world position lets the model take up the avatar's place and its
            // PREVIEW_SCALE.
            model.SetParent(avatar, worldPositionStays: false);
            for (int s = 0; s < outfits.Count; s++)
            {
                // [0] the standard outfit, [1] the one the shop sells
                var sets = outfits[s].listOutfit;
                // Picks index 1 when there are two or more sets and falls back to 0 when there is
                // one: Min(1, 2 - 1) = 1, Min(1, 1 - 1) = 0. An empty list would give -1 and
                // throw, so each age needs at least one set.
                var parts = sets[Math.Min(1, sets.Count - 1)].listOutfit;
                for (int p = 0; p < parts.Count; p++)
                {
                    // One entry per part, tagged with the index of its age: two ages of three
                    // parts each give levels 0, 0, 0, 1, 1, 1, so a level is found by matching the
                    // tag, not by position.
                    manager._listOutfit.Add(new SkinShopOutfit { level = s, outfit = parts[p] });
                }
            }
        }
        world.Destroy(holder);
        PopupShop.SetLayer(avatar, layer);
        // Called last, once the outfit list is filled and the model is in place; 0 is the level
        // given to the first age's parts above.
        manager.Init(0);
        return manager;
    }
}
