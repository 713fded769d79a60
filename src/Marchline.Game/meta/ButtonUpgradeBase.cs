using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Which permanent upgrade a button buys.</summary>
public enum UpgradeStatsType
{
    Damage = 0,
    FireRate = 1,
    Year = 2,
    People = 3,
}

/// <summary>
/// The button shared by the four upgrades: shows the next level and its price (or the ad badge when the purse
/// is short), greys out at the top of the ladder, and hands a click to its owner with "watch an ad" when the
/// gold does not reach the price. It holds no state of its own: every frame it redraws from the save and the
/// tables, so a purchase shows at the next frame.
/// </summary>
public abstract class ButtonUpgradeBase : Component
{
    public const string LEVEL_MAX_TEXT = "Level Max";
    public const string PRICE_MAX_TEXT = "MAX";

    internal Action<bool>? _onClickEvent;
    internal Label? _txtLevel;
    internal Label? _txtPrice;
    internal UIImage? _imgBtnMain;
    internal Node? _adsRoot;
    internal UpgradeStatsType _type;

    // what the captions show now, so that an unchanged frame writes no text
    private int _shownLevel = int.MinValue;
    private int _shownPrice = int.MinValue;
    private bool _isAtTop;
    private ButtonCustom? _button;
    private Action? _onClick;

    // the ladder's captions, made at a set-up: showing a level or a price then writes a text made before
    private string[] _levelTexts = [];
    private readonly Dictionary<int, string> _priceTexts = [];
    private int[]? _pricesMade;

    /// <summary>The number of steps of this upgrade's ladder, and their prices.</summary>
    protected abstract int LadderLength { get; }

    protected abstract int[] Prices { get; }

    /// <summary>Which upgrade this button is.</summary>
    public UpgradeStatsType Type => _type;

    /// <summary>The face takes clicks (false at the top of the ladder).</summary>
    public bool IsClickable => FaceButton?.canClick ?? false;

    /// <summary>The ad badge is on: a click asks for a rewarded video.</summary>
    public bool IsAdBadgeShown => _adsRoot is { ActiveSelf: true };

    private ButtonCustom? FaceButton => _button ??= _imgBtnMain?.GetComponent<ButtonCustom>();

    /// <summary>Makes the captions of every step of the ladder (for a set-up, outside the frames that must not allocate).</summary>
    public void PrepareTexts()
    {
        int length = LadderLength;
        if (_levelTexts.Length != length)
        {
            _levelTexts = new string[length];
            for (int i = 0; i < length; i++)
            {
                _levelTexts[i] = LevelText(i);
            }
        }
        var prices = Prices;
        if (!ReferenceEquals(prices, _pricesMade))
        {
            _pricesMade = prices;
            _priceTexts.Clear();
            foreach (int price in prices)
            {
                _priceTexts.TryAdd(price, PriceText(price));
            }
        }
    }

    private static string LevelText(int value) => "Level " + (value + 1).ToString(CultureInfo.InvariantCulture);

    private static string PriceText(int price) => price.ToString(CultureInfo.InvariantCulture) + " " + TextConstants.COIN;

    /// <summary>Sets what a click does (true = pay with a rewarded video).</summary>
    public void InitButtonEvent(Action<bool> onClickEvent) => _onClickEvent = onClickEvent;

    protected override void Awake()
    {
        // the face's click is this button's click
        var face = FaceButton;
        if (face is not null)
        {
            _onClick ??= OnClick;
            face.onClick = _onClick;
        }
    }

    protected override void Update() => Refresh();

    /// <summary>Has no effect in all four kinds; the People and Year buttons still run it at every set-up.</summary>
    public virtual void Init()
    {
    }

    /// <summary>The per-frame redraw from the save and the tables.</summary>
    protected virtual void Refresh()
    {
    }

    /// <summary>Enabled: full colour and the face takes clicks; disabled: grey and not clickable.</summary>
    public virtual void InitButton(bool isEnable)
    {
        if (_imgBtnMain is not null)
        {
            _imgBtnMain.GreyOut = isEnable ? 0f : 1f;
        }
        var face = FaceButton;
        if (face is not null)
        {
            face.canClick = isEnable;
        }
    }

    /// <summary>The face's click: a sound, then the owner's event, asking for an ad when the gold is short.</summary>
    public virtual void OnClick()
    {
        // a click that slipped through at the top of the ladder would read a price past the table
        if (_isAtTop)
        {
            return;
        }
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Hit_Gate_Green);
        _onClickEvent?.Invoke(!CheckEnoughCurrency());
    }

    /// <summary>
    /// Shows "Level " and the 1-based level and enables the button below the top (answers false); at the top
    /// shows "Level Max" and "MAX", hides the ad badge, greys the button and reports the kind's maximum event
    /// (once each time the button reaches the top, not every frame).
    /// </summary>
    public virtual bool CheckLevelCondition(int value, int max)
    {
        if (value < max)
        {
            if (_shownLevel != value || _isAtTop)
            {
                _shownLevel = value;
                if (_txtLevel is not null)
                {
                    _txtLevel.Text = value >= 0 && value < _levelTexts.Length ? _levelTexts[value] : LevelText(value);
                }
            }
            _isAtTop = false;
            InitButton(true);
            return false;
        }
        if (!_isAtTop)
        {
            _isAtTop = true;
            _shownLevel = int.MinValue;
            _shownPrice = int.MinValue;
            if (_txtLevel is not null)
            {
                _txtLevel.Text = LEVEL_MAX_TEXT;
            }
            if (_txtPrice is not null)
            {
                _txtPrice.Text = PRICE_MAX_TEXT;
            }
            AnalyticsManager.Tracking(MaxEvent(_type));
        }
        _adsRoot?.SetActive(false);
        _txtPrice?.Node.SetActive(true);
        InitButton(false);
        return true;
    }

    /// <summary>The base answer: never enough (every kind answers for itself).</summary>
    public virtual bool CheckEnoughCurrency() => false;

    /// <summary>Shows the price with the coin icon when the gold reaches it, else the ad badge.</summary>
    public void InitPrice(bool isEnoughGold, int value)
    {
        _adsRoot?.SetActive(!isEnoughGold);
        _txtPrice?.Node.SetActive(isEnoughGold);
        if (_shownPrice != value)
        {
            _shownPrice = value;
            if (_txtPrice is not null)
            {
                _txtPrice.Text = _priceTexts.TryGetValue(value, out var text) ? text : PriceText(value);
            }
        }
    }

    /// <summary>One frame of the shared refresh: the top of the ladder, or the price at the saved level.</summary>
    protected void RefreshFor(int level, int ladderLength, int[] prices)
    {
        int max = ladderLength - 1;
        if (CheckLevelCondition(level, max))
        {
            return;
        }
        int price = PriceAt(prices, level);
        InitPrice(DataGameSave.data.playerStatsBaseSave.gold >= price, price);
    }

    /// <summary>The price at a level; a table shorter than its ladder prices the missing steps out of reach.</summary>
    internal static int PriceAt(int[] prices, int level) =>
        level >= 0 && level < prices.Length ? prices[level] : int.MaxValue;

    internal static bool HasGoldFor(int[] prices, int level) =>
        DataGameSave.data.playerStatsBaseSave.gold >= PriceAt(prices, level);

    /// <summary>The analytics event of reaching the top of a ladder.</summary>
    public static string MaxEvent(UpgradeStatsType type) => type switch
    {
        UpgradeStatsType.Damage => AnalyticsManager.upgrade_damage_max,
        UpgradeStatsType.FireRate => AnalyticsManager.upgrade_firerate_max,
        UpgradeStatsType.Year => AnalyticsManager.upgrade_year_max,
        _ => AnalyticsManager.upgrade_people_max,
    };

    protected static ConfigManager Config =>
        ConfigManager.Instance ?? throw new InvalidOperationException("the upgrade buttons need the configuration tables");
}
