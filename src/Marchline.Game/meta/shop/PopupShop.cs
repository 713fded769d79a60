using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The shop: three tabs (outfits by age, drones, guns) listing their catalogues as cells. The chosen item turns
/// on its stand in a live preview, with its price and the buy or equip button that applies. An item priced 0 or
/// less is free for a rewarded video; any other is bought with gold. Buying a drone or a gun equips it. Closing
/// the shop dresses the waiting crowd in what it now owns.
/// </summary>
public sealed class PopupShop : Popups
{
    public const string PATH = "Prefabs/Popups/Shop/Popup Shop";

    public const int SHOP_SKIN_TAB = 0;
    public const int DRONE_TAB = 1;
    public const int GUN_TAB = 2;

    public const string NOT_ENOUGH_GOLD = "Not Enough Gold";
    public const string FREE_TEXT = "FREE ";

    public const int SNAPSHOT_SIZE = 256;
    public const float TURN_DEGREES = 180f;
    public const float TURN_SECONDS = 4f;
    /// <summary>
    /// The preview models' scale on their stands. The stands are in the world, looked at by their own cameras from
    /// a few units away, so the models keep their own size.
    /// </summary>
    public const float PREVIEW_SCALE = 1f;

    public const string DEFAULT_LAYER = "Default";

    internal static PopupShop? _Instance
    {
        get => GameContext.Current.Windows.PopupShop;
        set => GameContext.Current.Windows.PopupShop = value;
    }

    internal Action? _onComplete;
    internal Camera? _cam;
    internal Template? _skinShopPrefab;
    internal Template? _droneShopPrefab;
    internal Template? _gunShopPrefab;
    internal ScrollList? _transContent;
    internal Node? _transTab;
    internal Node? _transParentSelect;
    internal ShopTabController[] _listTab = [];
    internal Node[] _listModelRoot = [];
    internal object?[]? dataShopCell;
    internal ModelRenderManager? _modelRenderAvatar;
    internal ModelRenderManager? _modelRenderPreview;
    internal Node? _modelRoot;
    internal Node? _droneRoot;
    internal Node? _gunRoot;
    internal Node? _droneTrans;
    internal Node? _gunTrans;
    internal Label? _txtSkinTutorial;
    internal string _textSkinTutorial = "";
    internal List<ShopCell>? _listPrefabSkinShop;
    internal ShopCell? _currentSkinShopCellSelected;
    internal Node? _currentDronePrefab;
    internal Node? _currentGunPrefab;
    internal Action? _onWatchAds;
    internal Action? _onEquip;
    internal Node[] _listBtn = [];
    internal Label? _txtPrice;

    /// <summary>Says so when the chosen drone or gun is the equipped one (neither button applies then).</summary>
    internal Label? _txtEquipped;
    internal int _currentTab = -1;
    internal Tween _tweenPlayerModelRotate;
    internal Tween _tweenDroneRotate;
    internal Tween _tweenGunRotate;

    /// <summary>The root of the stands and their preview cameras, away from the road; on only while the shop is open.</summary>
    internal Node? _stands;

    /// <summary>The preview camera of each tab; only the shown tab's camera draws.</summary>
    internal Camera[] _previewCameras = [];

    // each outfit is photographed once, then its picture is reused by every fill
    private readonly Dictionary<int, Picture> _skinSnapshots = [];

    // names of the cells by list position, made once
    private readonly List<string> _cellNames = [];

    private Action<ShopCell>? _onChooseSkin;
    private Action<ShopCell>? _onChooseDrone;
    private Action<ShopCell>? _onChooseGun;
    private Action? _closeAction;

    /// <summary>The shop, once made.</summary>
    public static PopupShop? Instance => IsLive(_Instance) ? _Instance : null;

    /// <summary>The open shop's tab (0 Ages, 1 Drones, 2 Guns); -1 when no tab is chosen.</summary>
    public int CurrentTab => _currentTab;

    /// <summary>The shop is on the window stack.</summary>
    public bool IsOpen => Stacks.Contains(this);

    /// <summary>The cells of the open tab, in list order.</summary>
    public IReadOnlyList<ShopCell> Cells => _listPrefabSkinShop ?? (IReadOnlyList<ShopCell>)[];

    /// <summary>The chosen cell's position in the list; -1 when none.</summary>
    public int SelectedIndex => _currentSkinShopCellSelected is { } c && _listPrefabSkinShop is { } l ? l.IndexOf(c) : -1;

    public ShopCell? SelectedCell => _currentSkinShopCellSelected;

    /// <summary>How many outfit snapshots have been made (each outfit once).</summary>
    public int SnapshotCount => _skinSnapshots.Count;

    /// <summary>The three stands are turning.</summary>
    public bool AreStandsTurning => _tweenPlayerModelRotate.IsPlaying && _tweenDroneRotate.IsPlaying && _tweenGunRotate.IsPlaying;

    /// <summary>The preview camera of the open tab, or none.</summary>
    public Camera? ShownPreviewCamera => _currentTab >= 0 && _currentTab < _previewCameras.Length ? _previewCameras[_currentTab] : null;

    public Node? BuyButton => _listBtn.Length > 0 ? _listBtn[0] : null;

    public Node? EquipButton => _listBtn.Length > 1 ? _listBtn[1] : null;

    /// <summary>Makes the shop if needed, keeps <paramref name="onComplete"/> for its closing, shows it and opens the Ages tab.</summary>
    public static void Show(Action onComplete)
    {
        CheckInstance();
        var shop = _Instance!;
        shop._onComplete = onComplete;
        shop.Appear();
        shop.Init();
    }

    /// <summary>Makes the shop from its template under its layer the first time it is needed.</summary>
    public static void CheckInstance()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupShop>(PATH, PopupTop);
        }
    }

    public override void NextStep(object? value)
    {
    }

    public override void Appear()
    {
        AppearInstant();
        _stands?.SetActive(true);
    }

    /// <summary>The base disappearance, the close action, the completion, then everything off.</summary>
    public override void Disappear()
    {
        DisappearBase();
        InvokeOnClose();
        var onComplete = _onComplete;
        _onComplete = null;
        onComplete?.Invoke();
        PlayEnableShow(false);
    }

    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_stands is { IsDestroyed: false })
        {
            World.Destroy(_stands);
        }
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }

    /// <summary>Opening: no tab, the red dot cleared, the list at its top, the Ages tab, the three stands turning.</summary>
    public void Init()
    {
        _currentTab = -1;
        GameStatics.IsShowRedDot = false;
        dataShopCell ??= new object?[3];
        _listPrefabSkinShop ??= [];
        _onChooseSkin ??= OnChooseSkin;
        _onChooseDrone ??= OnChooseDrone;
        _onChooseGun ??= OnChooseGun;
        if (_transContent is not null)
        {
            _transContent.ScrollPosition = Vector2.Zero;
        }
        OnChooseTab(SHOP_SKIN_TAB);
        StartTurns();
    }

    private void StartTurns()
    {
        StopTurns();
        _tweenPlayerModelRotate = Turn(_modelRoot);
        _tweenDroneRotate = Turn(_droneRoot);
        _tweenGunRotate = Turn(_gunRoot);
    }

    // half a turn every 4 s, each loop going on from the last: 45 degrees a second without a stop
    private static Tween Turn(Node? stand) => stand is null
        ? default
        : stand.DoLocalRotate(new Vector3(0f, TURN_DEGREES, 0f), TURN_SECONDS, RotateMode.FastBeyond360)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetLink(stand);

    private void StopTurns()
    {
        _tweenPlayerModelRotate.Kill();
        _tweenDroneRotate.Kill();
        _tweenGunRotate.Kill();
    }

    // ---------- tabs ----------

    /// <summary>A tab button: the tab's look, its preview area, its list. Nothing happens for the tab already chosen.</summary>
    public void OnChooseTab(int index)
    {
        if (index == _currentTab || index < 0 || index > GUN_TAB)
        {
            return;
        }
        _currentTab = index;
        for (int i = 0; i < _listTab.Length; i++)
        {
            _listTab[i].OnChoose(false);
            if (_transTab is not null)
            {
                _listTab[i].Node.SetParent(_transTab, worldPositionStays: false);
            }
        }
        if (index < _listTab.Length)
        {
            _listTab[index].OnChoose(true);
            if (_transParentSelect is not null)
            {
                _listTab[index].Node.SetParent(_transParentSelect, worldPositionStays: false);
            }
        }
        for (int i = 0; i < _listModelRoot.Length; i++)
        {
            _listModelRoot[i].SetActive(i == index);
        }
        // one preview camera draws: the shown tab's
        for (int i = 0; i < _previewCameras.Length; i++)
        {
            _previewCameras[i].Enabled = i == index;
        }
        switch (index)
        {
            case SHOP_SKIN_TAB:
                FillSkins();
                break;
            case DRONE_TAB:
                FillDrones();
                break;
            default:
                FillGuns();
                break;
        }
    }

    /// <summary>Both buttons hidden, every cell back to the pool, the list at its top.</summary>
    private void EmptyList()
    {
        SetButtons(false, false);
        _onWatchAds = null;
        _onEquip = null;
        _currentSkinShopCellSelected = null;
        var list = _listPrefabSkinShop!;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var cell = list[i];
            if (!cell.IsDestroyed && World.Pool.IsSpawned(cell.Node))
            {
                World.Pool.Despawn(cell.Node);
            }
        }
        list.Clear();
        if (_transContent is not null)
        {
            _transContent.ScrollPosition = Vector2.Zero;
        }
    }

    private ShopCell? TakeCell(Template? template)
    {
        if (template is null || _transContent?.Content is not { } content)
        {
            return null;
        }
        var node = World.Pool.Spawn(template, content);
        var cell = node.GetComponent<ShopCell>();
        if (cell is null)
        {
            World.Pool.Despawn(node);
            return null;
        }
        int at = _listPrefabSkinShop!.Count;
        while (_cellNames.Count <= at)
        {
            _cellNames.Add("ShopCell" + _cellNames.Count.ToString(CultureInfo.InvariantCulture));
        }
        // list order is sibling order: the layout and the names follow it
        node.Name = _cellNames[at];
        node.SetAsLastSibling();
        return cell;
    }

    private void FillSkins()
    {
        EmptyList();
        var data = dataShopCell!;
        var shop = ConfigManager.Instance?.GetSkinShopDictionary();
        if (shop is not null)
        {
            foreach (var record in shop.Values)
            {
                var cell = TakeCell(_skinShopPrefab);
                if (cell is null)
                {
                    break;
                }
                data[0] = SkinSnapshot(record.level);
                data[1] = record;
                data[2] = _onChooseSkin;
                cell.Init(data);
                _listPrefabSkinShop!.Add(cell);
            }
        }
        FinishFill();
        if (_listPrefabSkinShop!.Count > 0)
        {
            OnChooseSkin(_listPrefabSkinShop[0]);
        }
    }

    /// <summary>The outfit's snapshot: the avatar dressed in it and photographed once, then kept.</summary>
    private Picture? SkinSnapshot(int level)
    {
        if (_skinSnapshots.TryGetValue(level, out var picture))
        {
            return picture;
        }
        if (_cam is null)
        {
            return null;
        }
        _modelRenderAvatar?.Init(level);
        picture = _cam.RenderToPicture(SNAPSHOT_SIZE, SNAPSHOT_SIZE);
        _skinSnapshots.Add(level, picture);
        return picture;
    }

    private void FillDrones()
    {
        EmptyList();
        var data = dataShopCell!;
        var drones = ConfigManager.Instance?.GetDroneData().listDroneData;
        if (drones is not null)
        {
            for (int i = 0; i < drones.Count; i++)
            {
                var cell = TakeCell(_droneShopPrefab);
                if (cell is null)
                {
                    break;
                }
                data[0] = drones[i];
                data[1] = null;
                data[2] = _onChooseDrone;
                cell.Init(data);
                _listPrefabSkinShop!.Add(cell);
            }
        }
        FinishFill();
        ChooseEquipped(DataGameSave.data.playerStatsBaseSave.currentDrone, _onChooseDrone!);
    }

    private void FillGuns()
    {
        EmptyList();
        var data = dataShopCell!;
        var guns = ConfigManager.Instance?.GetGunData().listGunData;
        if (guns is not null)
        {
            for (int i = 0; i < guns.Count; i++)
            {
                var cell = TakeCell(_gunShopPrefab);
                if (cell is null)
                {
                    break;
                }
                data[0] = guns[i];
                data[1] = null;
                data[2] = _onChooseGun;
                cell.Init(data);
                _listPrefabSkinShop!.Add(cell);
            }
        }
        FinishFill();
        ChooseEquipped(DataGameSave.data.playerStatsBaseSave.currentGun, _onChooseGun!);
    }

    private void FinishFill()
    {
        var data = dataShopCell!;
        data[0] = null;
        data[1] = null;
        data[2] = null;
        _transContent?.Layout();
    }

    // positions equal ids; with none equipped (or an id past the list) the first cell is chosen
    private void ChooseEquipped(int equipped, Action<ShopCell> choose)
    {
        var list = _listPrefabSkinShop!;
        if (list.Count == 0)
        {
            return;
        }
        var cell = equipped >= 0 && equipped < list.Count ? list[equipped] : list[0];
        choose(cell);
        _transContent?.ScrollIntoView(cell.Node);
    }

    // ---------- choosing ----------

    private void Select(ShopCell cell)
    {
        _currentSkinShopCellSelected?.OnChoose(false);
        _currentSkinShopCellSelected = cell;
        cell.OnChoose(true);
    }

    /// <summary>An outfit cell: chosen, the buy button unless owned (the hint if owned), the preview dressed, the price.</summary>
    public void OnChooseSkin(ShopCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.GetConfig() is not SkinShopConfig config)
        {
            return;
        }
        Select(cell);
        bool owned = DataGameSave.data.playerStatsBaseSave.OnCheckContainSkin(config.level);
        SetButtons(!owned, false);
        if (_txtSkinTutorial is not null)
        {
            _txtSkinTutorial.Text = _textSkinTutorial;
            _txtSkinTutorial.Node.SetActive(owned);
        }
        _modelRenderPreview?.Init(config.level);
        SetPrice(config.goldCost);
        _onEquip = null;
        _onWatchAds = owned ? null : () => Purchase(ShopItem.Outfit, config.level, config.goldCost);
    }

    /// <summary>A drone cell: chosen, its model on the stand, buy or equip as it is owned, the price.</summary>
    public void OnChooseDrone(ShopCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.GetConfig() is not DroneConfig config)
        {
            return;
        }
        Select(cell);
        ReleaseDronePreview();
        var template = AssetManager.Instance?.LoadDrone(config.id);
        if (template is not null && _droneTrans is not null)
        {
            var node = World.Pool.Spawn(template, _droneTrans);
            PlaceOnStand(node, GameConstants.LAYER_DRONE_SHOP_UI);
            node.GetComponent<DroneManager>()?.InitForShop();
            _currentDronePrefab = node;
        }
        ShowItemButtons(ShopItem.Drone, config.id, config.goldCost);
    }

    /// <summary>A gun cell: chosen, its model on the stand, buy or equip as it is owned, the price.</summary>
    public void OnChooseGun(ShopCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (cell.GetConfig() is not GunConfig config)
        {
            return;
        }
        Select(cell);
        ReleaseGunPreview();
        var template = AssetManager.Instance?.LoadGun(config.id);
        if (template is not null && _gunTrans is not null)
        {
            var node = World.Pool.Spawn(template, _gunTrans);
            PlaceOnStand(node, GameConstants.LAYER_GUN_SHOP_UI);
            _currentGunPrefab = node;
        }
        ShowItemButtons(ShopItem.Gun, config.id, config.goldCost);
    }

    private void ShowItemButtons(ShopItem item, int id, int price)
    {
        var save = DataGameSave.data.playerStatsBaseSave;
        bool owned = item == ShopItem.Drone ? save.OnCheckContainDrone(id) : save.OnCheckContainGun(id);
        bool equipped = (item == ShopItem.Drone ? save.currentDrone : save.currentGun) == id;
        SetButtons(!owned && !equipped, owned && !equipped);
        SetPrice(price);
        _onEquip = owned ? () => Equip(item, id) : null;
        _onWatchAds = owned ? null : () => Purchase(item, id, price);
    }

    private static void PlaceOnStand(Node model, string layer)
    {
        model.LocalPosition = Vector3.Zero;
        model.LocalScale = new Vector3(PREVIEW_SCALE);
        SetLayer(model, layer);
    }

    /// <summary>Puts a node and all below it on a render layer.</summary>
    internal static void SetLayer(Node node, string layer)
    {
        node.Layer = layer;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayer(children[i], layer);
        }
    }

    private void ReleaseDronePreview()
    {
        if (_currentDronePrefab is { } node)
        {
            _currentDronePrefab = null;
            node.GetComponent<DroneManager>()?.OnReset();
            ReturnToPool(node);
        }
    }

    private void ReleaseGunPreview()
    {
        if (_currentGunPrefab is { } node)
        {
            _currentGunPrefab = null;
            ReturnToPool(node);
        }
    }

    // the pool hands the same instances to the road: they go back on the ordinary layer
    private void ReturnToPool(Node node)
    {
        if (node.IsDestroyed || !World.Pool.IsSpawned(node))
        {
            return;
        }
        SetLayer(node, DEFAULT_LAYER);
        World.Pool.Despawn(node);
    }

    private void SetButtons(bool buy, bool equip)
    {
        if (_listBtn.Length > 0)
        {
            _listBtn[0].SetActive(buy);
        }
        if (_listBtn.Length > 1)
        {
            _listBtn[1].SetActive(equip);
        }
        if (_txtEquipped is not null)
        {
            var save = DataGameSave.data.playerStatsBaseSave;
            bool equipped = !buy && !equip && _currentSkinShopCellSelected switch
            {
                DroneShopCell d => d.Id == save.currentDrone,
                GunShopCell g => g.Id == save.currentGun,
                _ => false,
            };
            _txtEquipped.Node.SetActive(equipped);
        }
    }

    /// <summary>"FREE " and the video icon for a price of 0 or less; else the price, a space and the coin icon.</summary>
    public static string PriceText(int price) => price <= 0
        ? FREE_TEXT + TextConstants.ADS
        : price.ToString(CultureInfo.InvariantCulture) + " " + TextConstants.COIN;

    private void SetPrice(int price)
    {
        if (_txtPrice is not null)
        {
            _txtPrice.Text = PriceText(price);
        }
    }

    // ---------- buying and equipping ----------

    /// <summary>The buy button.</summary>
    public void OnWatchAds()
    {
        // a video on screen (or its reward still to come) already answers this press
        if (RewardedVideoCard.IsShowing || AdManager.Instance is { IsVideoPending: true })
        {
            return;
        }
        _onWatchAds?.Invoke();
    }

    /// <summary>The equip button.</summary>
    public void OnEquip() => _onEquip?.Invoke();

    private enum ShopItem
    {
        Outfit,
        Drone,
        Gun,
    }

    private static bool IsOwned(ShopItem item, int id)
    {
        var save = DataGameSave.data.playerStatsBaseSave;
        return item switch
        {
            ShopItem.Outfit => save.OnCheckContainSkin(id),
            ShopItem.Drone => save.OnCheckContainDrone(id),
            _ => save.OnCheckContainGun(id),
        };
    }

    private void Purchase(ShopItem item, int id, int price)
    {
        // a second press on an item already granted pays nothing and grants nothing
        if (IsOwned(item, id))
        {
            return;
        }
        if (price <= 0)
        {
            var ads = AdManager.Instance;
            if (ads is null)
            {
                return;
            }
            // no video ready: the ad service's toast says why, and nothing changes
            ads.ShowVideo(() => Grant(item, id, paid: false));
            return;
        }
        var save = DataGameSave.data.playerStatsBaseSave;
        if (!save.OnCheckEnoughCurrency(GameConstants.GOLD, price))
        {
            Toast.Show(NOT_ENOUGH_GOLD, false);
            return;
        }
        // every change of the purse goes through its display
        var purse = UIManager.Instance?.GetCurrencyUI() ?? CurrencyUIManager.Instance;
        if (purse is null)
        {
            Log.Error("PopupShop: no purse display to pay through; nothing bought");
            return;
        }
        purse.OnUpdateCurrencyUIHome(GameConstants.GOLD, -price);
        Grant(item, id, paid: true);
    }

    private void Grant(ShopItem item, int id, bool paid)
    {
        if (IsOwned(item, id))
        {
            return;
        }
        var save = DataGameSave.data.playerStatsBaseSave;
        bool open = IsOpen;
        switch (item)
        {
            case ShopItem.Outfit:
                save.OnAddSkin(id);
                if (open && _currentSkinShopCellSelected is SkinShopCell { Level: var level } cell && level == id)
                {
                    cell.InitChoose(null);
                    SetButtons(false, false);
                    _txtSkinTutorial?.Node.SetActive(true);
                    _onWatchAds = null;
                }
                AnalyticsManager.Tracking(paid ? AnalyticsManager.shop_tab_ages_use_gold_buy_skin : AnalyticsManager.shop_tab_ages_watch_rewarded_ads_skin, id);
                break;
            case ShopItem.Drone:
                save.OnAddDrone(id);
                save.currentDrone = id;
                AfterItemGranted(open);
                AnalyticsManager.Tracking(paid ? AnalyticsManager.shop_tab_drones_use_gold_buy_drone : AnalyticsManager.shop_tab_drones_watch_rewarded_ads_drone, id);
                break;
            default:
                save.OnAddgun(id);
                save.currentGun = id;
                AfterItemGranted(open);
                AnalyticsManager.Tracking(paid ? AnalyticsManager.shop_tab_guns_use_gold_buy_gun : AnalyticsManager.shop_tab_guns_watch_rewarded_ads_gun, id);
                break;
        }
        if (!open)
        {
            // a video's reward that came after the shop closed still reaches the waiting crowd
            RefreshCrowd();
        }
        DataGameSave.SaveToLocal();
    }

    private void AfterItemGranted(bool open)
    {
        if (!open)
        {
            return;
        }
        RefreshTicks();
        SetButtons(false, false);
        _onWatchAds = null;
        _onEquip = null;
    }

    private void Equip(ShopItem item, int id)
    {
        var save = DataGameSave.data.playerStatsBaseSave;
        if (item == ShopItem.Drone)
        {
            save.currentDrone = id;
        }
        else
        {
            save.currentGun = id;
        }
        RefreshTicks();
        SetButtons(false, false);
        _onEquip = null;
        AnalyticsManager.Tracking(item == ShopItem.Drone ? AnalyticsManager.shop_tab_drones_equip_drone : AnalyticsManager.shop_tab_guns_equip_gun, id);
        DataGameSave.SaveToLocal();
    }

    private void RefreshTicks()
    {
        var list = _listPrefabSkinShop;
        if (list is null)
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            list[i].InitChoose(null);
        }
    }

    // ---------- closing ----------

    private static void RefreshCrowd()
    {
        var crowd = LevelManager.Instance?.GetPlayerManager();
        if (crowd is not null && !crowd.IsDestroyed)
        {
            crowd.OnUpdateOutfitClosePopup(crowd.statsManager.level);
            crowd.OnUpdateDrone();
        }
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        if (!IsOpen)
        {
            return;
        }
        _closeAction ??= OnCloseAction;
        _onClose = _closeAction;
        Disappear();
    }

    // the waiting crowd puts on what it now owns; the stands stop and stand straight
    private void OnCloseAction()
    {
        RefreshCrowd();
        StopTurns();
        if (_modelRoot is not null)
        {
            _modelRoot.LocalRotation = Quaternion.Identity;
        }
        if (_droneRoot is not null)
        {
            _droneRoot.LocalRotation = Quaternion.Identity;
        }
        if (_gunRoot is not null)
        {
            _gunRoot.LocalRotation = Quaternion.Identity;
        }
        ReleaseDronePreview();
        ReleaseGunPreview();
        _stands?.SetActive(false);
    }
}
