using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The window that ends every level. Page 1 offers the damage and fire-rate upgrades; page 2 pays the level's
/// gold, plain or multiplied by the value under a swinging needle after a rewarded video. The payout flies to
/// the purse as coins, the window closes and the next level is set up.
/// </summary>
public sealed class PopupResult : Popups
{
    public const string PATH = "Prefabs/Popups/Result/Popup Result";
    public const string TITLE_WIN = "Level Completed!";
    public const string TITLE_LOSE = "Level Failed!";
    public const string CLAIM_ADS_TEXT = "Claim X";

    /// <summary>The first page's button: on to the payout, and after a lost level on to another go.</summary>
    public const string NEXT_TEXT = "NEXT";
    public const string RETRY_TEXT = "RETRY";

    // the standard dial; the game's own is read from content (ResultDial)
    public const float MULTIPLIER_X4_RANGE = 4.0f;
    public const float MULTIPLIER_X3_RANGE = 9.5f;
    public const float MULTIPLIER_X2_RANGE = 15.0f;

    /// <summary>The needle swings between +this and −this many degrees.</summary>
    public const float NEEDLE_ANGLE = 17f;
    public const float NEEDLE_SWING_SECONDS = 1f;
    public const float COUNT_SECONDS = 0.5f;
    public const int COIN_BURST_VALUE = 10;

    // every multiplier a dial may pay, so that the label is chosen, not built, while the needle swings
    private static readonly string[] ClaimTexts = BuildClaimTexts();

    internal static PopupResult? _Instance
    {
        get => GameContext.Current.Windows.PopupResult;
        set => GameContext.Current.Windows.PopupResult = value;
    }

    internal Label? _txtContent;
    internal ButtonUpgradeBase? _btnFireRateUpgrade;
    internal ButtonUpgradeBase? _btnDamageUpgrade;
    internal Node? _upgradeRoot;
    internal Node? _rewardsRoot;
    internal Node? _goArrow;
    internal ButtonCustom? _btnRewardAds;
    internal ButtonCustom? _btnReward;
    internal Label? _txtGoldEarn;
    internal Label? _txtBtnClaimAds;
    internal Label? _txtNext;

    internal bool _isWin;
    internal int _currentMultiplier;

    /// <summary>The needle's swing and the zones of the scale under it.</summary>
    internal ResultDial _dial = ResultDial.Standard;
    internal Action? _onClaimAdRewards;
    internal Action? _onClaimRewards;
    internal Action? _onWatchAdFailed;

    private int _baseGold;
    private int _finalGold;
    private float _needleAngle;
    private Tween _needle;
    private Tween _count;
    private int _shownMultiplier = -1;
    private bool _isClaimed;

    // the rating rule is asked once per result: the window is shown again from the stack when the rating window
    // closes, and that second show must not count the win again
    private bool _ratingAsked;

    // cached so that the swing and the claims allocate nothing
    private Action<float>? _onNeedleStep;
    private Action<int>? _onCountStep;
    private Action? _onDamageUpgradeAd;
    private Action? _onFireRateUpgradeAd;
    private Action? _onAdClaimRewarded;
    private Action? _onShown;
    private Action? _onRatingFallback;
    private Action<bool>? _onDamageUpgrade;
    private Action<bool>? _onFireRateUpgrade;
    private Action? _onClosed;
    private Action? _onCounted;
    private Action? _startNeedle;
    private Action? _claimWithAd;
    private Action? _claimPlain;
    private Action? _onAdCounted;
    private Action? _onAdCoinsLanded;
    private Action? _onPlainCoinsLanded;

    // the gold counted up on page 2, and the multiplied payout being paid
    private int _counted;
    private int _adPayout;

    /// <summary>The window, once made.</summary>
    public static PopupResult? Instance => _Instance is { } popup && IsLive(popup) ? popup : null;

    /// <summary>Counted wins before the first rating prompt when no remote value has been stored.</summary>
    public const int DEFAULT_LEVEL_SHOW_RATING = AppiraterManager.first_value_show_rate;

    public bool IsWin => _isWin;

    /// <summary>Page 2 (the payout) is showing.</summary>
    public bool IsRewardsPageShown => _rewardsRoot is { ActiveSelf: true };

    /// <summary>The needle's angle in degrees, as last set.</summary>
    public float NeedleAngle => _needleAngle;

    /// <summary>The needle is swinging now.</summary>
    public bool IsNeedleSwinging => _needle.IsPlaying;

    /// <summary>The gold page 2 started from (the level's earned gold).</summary>
    public int BaseGold => _baseGold;

    /// <summary>The gold a multiplied claim pays: the base times the multiplier under the needle.</summary>
    public int FinalGold => _finalGold;

    /// <summary>Makes the window if needed, sets it up for the outcome and opens it.</summary>
    public static void Show(bool isWin)
    {
        CheckInstance();
        var popup = _Instance!;
        popup.Init(isWin);
        popup.Appear();
    }

    /// <summary>Makes the window from its template under its layer the first time it is needed.</summary>
    public static void CheckInstance()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupResult>(PATH, Popup3);
        }
    }

    /// <summary>Makes the window with the scene, out of sight, so that the first level's end builds nothing.</summary>
    public static void Prepare()
    {
        if (!IsLive(_Instance))
        {
            CheckInstance();
            _Instance!.HideUnshown();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // the window's steps are made with it, with the scene, not at the first level's end
        _onDamageUpgrade ??= OnDamageUpgrade;
        _onFireRateUpgrade ??= OnFireRateUpgrade;
        _onShown ??= OnShown;
        _onClosed ??= OnClosed;
        _onRatingFallback ??= ShowRatingFallback;
        _onNeedleStep ??= OnNeedleStep;
        _onCountStep ??= SetGoldText;
        _onCounted ??= OnCounted;
        _startNeedle ??= StartNeedle;
        _claimWithAd ??= ClaimWithAd;
        _claimPlain ??= ClaimPlain;
        _onAdClaimRewarded ??= OnAdClaimRewarded;
        _onAdCounted ??= OnAdCounted;
        _onAdCoinsLanded ??= OnAdCoinsLanded;
        _onPlainCoinsLanded ??= OnPlainCoinsLanded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }

    /// <summary>Page 1 set-up: outcome, sound, title, the two upgrades, page 2 buttons locked.</summary>
    public void Init(bool isWin)
    {
        _isWin = isWin;
        SoundPlayer.PlaySound(isWin ? Sounds.Instance?.Sfx_Win : Sounds.Instance?.Sfx_Lose);
        if (_txtContent is not null)
        {
            _txtContent.Text = isWin ? TITLE_WIN : TITLE_LOSE;
        }
        if (_txtNext is not null)
        {
            _txtNext.Text = isWin ? NEXT_TEXT : RETRY_TEXT;
        }

        _upgradeRoot?.SetActive(true);
        _rewardsRoot?.SetActive(false);

        // a window reused from the previous level starts clean
        _needle.Kill();
        _count.Kill();
        _onClaimAdRewards = null;
        _onClaimRewards = null;
        _onWatchAdFailed = null;
        _isClaimed = false;
        _ratingAsked = false;
        _baseGold = 0;
        _finalGold = 0;

        if (_btnDamageUpgrade is not null)
        {
            _btnDamageUpgrade.Init();
            // the handlers are made once: the window is set up again after every level
            _btnDamageUpgrade.InitButtonEvent(_onDamageUpgrade ??= OnDamageUpgrade);
        }
        if (_btnFireRateUpgrade is not null)
        {
            _btnFireRateUpgrade.Init();
            _btnFireRateUpgrade.InitButtonEvent(_onFireRateUpgrade ??= OnFireRateUpgrade);
        }

        SetClickable(_btnRewardAds, false);
        SetClickable(_btnReward, false);
    }

    public override void NextStep(object? value)
    {
    }

    /// <summary>The base appear, the body shown, then the scale-half show at speed 3.</summary>
    public override void Appear()
    {
        AppearBase();
        Panel.Node.SetActive(true);
        _onShown ??= OnShown;
        PlayShowScaleHalf(_onShown);
    }

    private void OnShown()
    {
        if (_ratingAsked)
        {
            return;
        }
        _ratingAsked = true;
        if (_isWin && !DataHelper.GetBool(DataHelper.KEY_IS_RATED, false))
        {
            _onRatingFallback ??= ShowRatingFallback;
            AppiraterManager.Rate(true, DataHelper.GetInt(DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING, DEFAULT_LEVEL_SHOW_RATING), _onRatingFallback);
        }
    }

    // the game's own rating window, on the stack above this one: closing it brings this window back, so the
    // keyboard, the back key and the tools still find it and its gold can be claimed
    private static void ShowRatingFallback() => PopupRating.Show();

    /// <summary>The scale-half close at speed 2; then the body hidden, the base disappear and the close callback once.</summary>
    public override void Disappear()
    {
        _onClosed ??= OnClosed;
        PlayCloseScaleHalf(_onClosed);
    }

    private void OnClosed()
    {
        // a needle paused for the multiplied claim has nothing more to show
        _needle.Kill();
        Panel.Node.SetActive(false);
        DisappearBase();
        InvokeOnClose();
    }

    /// <summary>The base disable, then the background and the body hidden.</summary>
    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    /// <summary>Page 1's button: on to the payout, counting the level's gold up first.</summary>
    public void OnNext()
    {
        // only from page 1, and not while the window is still moving: a second tap would start a second needle
        if (GameStatics.IsAnimating || _rewardsRoot is null || _rewardsRoot.ActiveSelf)
        {
            return;
        }
        _upgradeRoot?.SetActive(false);
        _rewardsRoot.SetActive(true);
        SetNeedle(_dial.NeedleAngle);

        int earned = UIManager.Instance?.GetCurrencyUI()?.GetGoldEarn() ?? 0;
        GameStatics.IsAnimating = true;
        _counted = earned;
        InitAnimGoldEarn(true, 0, earned, COUNT_SECONDS, _onCounted ??= OnCounted);
    }

    // the level's gold has counted up on page 2
    private void OnCounted()
    {
        GameStatics.IsAnimating = false;
        StartRewardsPage(_counted);
    }

    private void StartRewardsPage(int earned)
    {
        SetClickable(_btnRewardAds, true);
        SetClickable(_btnReward, true);
        _baseGold = earned;
        _finalGold = 0;
        StartNeedle();
        _onWatchAdFailed = _startNeedle ??= StartNeedle;
        _onClaimAdRewards = _claimWithAd ??= ClaimWithAd;
        _onClaimRewards = _claimPlain ??= ClaimPlain;
    }

    private void StartNeedle()
    {
        _needle.Kill();
        _onNeedleStep ??= OnNeedleStep;
        OnNeedleStep(_dial.NeedleAngle);
        _needle = World.Tweens.Float(_dial.NeedleAngle, -_dial.NeedleAngle, _dial.SwingSeconds, _onNeedleStep)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(Node);
    }

    private void OnNeedleStep(float angle)
    {
        SetNeedle(angle);
        int multiplier = GetMultiplierBonus(angle, ref _currentMultiplier);
        InitButtonWatchAdText(multiplier);
        _finalGold = Multiply(_baseGold, multiplier);
    }

    private void SetNeedle(float angle)
    {
        _needleAngle = angle;
        if (_goArrow is not null)
        {
            _goArrow.LocalRotation = MathUtil.FromEuler(0f, 0f, angle);
        }
    }

    /// <summary>The two page 2 buttons: true for the multiplied claim, false for the plain one. Ignored while anything moves.</summary>
    public void OnClaimRewards(bool isWatchAds)
    {
        if (GameStatics.IsAnimating || _isClaimed)
        {
            return;
        }
        if (isWatchAds)
        {
            _onClaimAdRewards?.Invoke();
        }
        else
        {
            _onClaimRewards?.Invoke();
        }
    }

    private void ClaimWithAd()
    {
        _needle.Pause();
        _onAdClaimRewarded ??= OnAdClaimRewarded;
        if (AdManager.Instance is { } ads)
        {
            ads.ShowVideo(_onAdClaimRewarded, _onWatchAdFailed);
        }
        else
        {
            // no ad layer in the scene: as when no video is ready
            _onWatchAdFailed?.Invoke();
        }
    }

    private void OnAdClaimRewarded()
    {
        // one payout per window: a late reward after the other claim, or a second reward, pays nothing
        if (_isClaimed)
        {
            return;
        }
        _isClaimed = true;
        AnalyticsManager.Tracking(AnalyticsManager.popup_result_claim_ads);
        GameStatics.IsAnimating = true;
        if (_isWin)
        {
            DataGameSave.data.playerStatsBaseSave.currentLevel += 1;
            DataGameSave.SaveToLocal();
        }
        SetClickable(_btnRewardAds, false);
        _adPayout = _finalGold;
        InitAnimGoldEarn(true, _baseGold, _adPayout, COUNT_SECONDS, _onAdCounted ??= OnAdCounted);
    }

    private void OnAdCounted() => FlyCoins(_onAdCoinsLanded ??= OnAdCoinsLanded);

    private void OnAdCoinsLanded()
    {
        UIManager.Instance?.GetCurrencyUI()?.OnUpdateCurrencyUIHome(GameConstants.GOLD, _adPayout);
        DataGameSave.SaveToLocal();
        Disappear();
        GameStatics.IsAnimating = false;
        GameStateManager.OnInitGame();
    }

    private void ClaimPlain()
    {
        _isClaimed = true;
        GameStatics.IsAnimating = true;
        SetClickable(_btnReward, false);
        AnalyticsManager.Tracking(AnalyticsManager.popup_result_continue);
        FlyCoins(_onPlainCoinsLanded ??= OnPlainCoinsLanded);
    }

    private void OnPlainCoinsLanded()
    {
        if (_isWin)
        {
            DataGameSave.data.playerStatsBaseSave.currentLevel += 1;
        }
        _needle.Kill();
        _currentMultiplier = 1;
        _finalGold = _baseGold;
        UIManager.Instance?.GetCurrencyUI()?.OnUpdateCurrencyUIHome(GameConstants.GOLD, _finalGold);
        DataGameSave.SaveToLocal();
        GameStatics.IsAnimating = false;
        Disappear();
        GameStateManager.OnInitGame();
    }

    private void FlyCoins(Action onFinish)
    {
        var from = UiLayers.ScreenPositionOf(Panel.Node);
        var target = UIManager.Instance?.GetCurrencyUI()?.GetGoldRootTransform();
        var to = target is null ? from : UiLayers.ScreenPositionOf(target);
        FxCurrency.Show(from, COIN_BURST_VALUE, to, onFinish, null);
    }

    /// <summary>Damage upgrade of page 1: with gold, or for a rewarded video.</summary>
    public void OnDamageUpgrade(bool isWatchAds)
    {
        var upgrades = DataGameSave.data.playerLevelUpgradeSave;
        if (!isWatchAds)
        {
            int price = ButtonUpgradeBase.PriceAt(ConfigManager.Instance!.GetDamageUpgradeCostConfig(), upgrades.levelBonusDamage);
            UIManager.Instance?.GetCurrencyUI()?.OnUpdateCurrencyUIHome(GameConstants.GOLD, -price);
            upgrades.UpdateBonusDamage(1);
            DataGameSave.SaveToLocal();
            AnalyticsManager.Tracking(AnalyticsManager.upgrade_damage_button_use_gold_buy);
            return;
        }
        _onDamageUpgradeAd ??= () =>
        {
            DataGameSave.data.playerLevelUpgradeSave.UpdateBonusDamage(1);
            DataGameSave.SaveToLocal();
            AnalyticsManager.Tracking(AnalyticsManager.upgrade_damage_button_watch_rewarded_ads);
        };
        AdManager.Instance?.ShowVideo(_onDamageUpgradeAd, null);
    }

    /// <summary>Fire-rate upgrade of page 1: with gold, or for a rewarded video.</summary>
    public void OnFireRateUpgrade(bool isWatchAds)
    {
        var upgrades = DataGameSave.data.playerLevelUpgradeSave;
        if (!isWatchAds)
        {
            int price = ButtonUpgradeBase.PriceAt(ConfigManager.Instance!.GetFireRateUpgradeCostConfig(), upgrades.levelBonusFireRate);
            UIManager.Instance?.GetCurrencyUI()?.OnUpdateCurrencyUIHome(GameConstants.GOLD, -price);
            upgrades.UpdateBonusFireRate(1);
            DataGameSave.SaveToLocal();
            AnalyticsManager.Tracking(AnalyticsManager.upgrade_firerate_button_use_gold_buy);
            return;
        }
        _onFireRateUpgradeAd ??= () =>
        {
            DataGameSave.data.playerLevelUpgradeSave.UpdateBonusFireRate(1);
            DataGameSave.SaveToLocal();
            AnalyticsManager.Tracking(AnalyticsManager.upgrade_firerate_button_watch_rewarded_ads);
        };
        AdManager.Instance?.ShowVideo(_onFireRateUpgradeAd, null);
    }

    /// <summary>The multiplier of the dial's zone under a needle angle (by its magnitude), stored and returned.</summary>
    public int GetMultiplierBonus(float range, ref int currentMultiplier)
    {
        currentMultiplier = _dial.MultiplierAt(range);
        return currentMultiplier;
    }

    /// <summary>"Claim X" and the multiplier on the multiplied-claim button.</summary>
    public void InitButtonWatchAdText(int multiplier)
    {
        if (_txtBtnClaimAds is null || multiplier == _shownMultiplier)
        {
            return;
        }
        _shownMultiplier = multiplier;
        _txtBtnClaimAds.Text = multiplier >= 0 && multiplier < ClaimTexts.Length
            ? ClaimTexts[multiplier]
            : CLAIM_ADS_TEXT + multiplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the payout text ("+", the amount, the coin icon): counted from <paramref name="from"/> to
    /// <paramref name="gold"/> over <paramref name="duration"/> seconds, linearly, when animated; at once otherwise.
    /// </summary>
    public void InitAnimGoldEarn(bool isAnimation, int from, int gold, float duration, Action onComplete)
    {
        _count.Kill();
        if (!isAnimation || duration <= 0f)
        {
            SetGoldText(gold);
            onComplete?.Invoke();
            return;
        }
        _onCountStep ??= SetGoldText;
        SetGoldText(from);
        _count = World.Tweens.Int(from, gold, duration, _onCountStep)
            .SetEase(Ease.Linear)
            .SetLink(Node)
            .OnComplete(onComplete);
    }

    private int _shownGold = int.MinValue;

    private void SetGoldText(int value)
    {
        if (_txtGoldEarn is null || value == _shownGold)
        {
            return;
        }
        _shownGold = value;
        // written into the label's own buffer: a count-up shows a new number every frame
        var text = _goldText.AsSpan();
        text[0] = '+';
        value.TryFormat(text[1..], out int digits, provider: CultureInfo.InvariantCulture);
        int end = 1 + digits;
        TextConstants.COIN.CopyTo(text[end..]);
        _txtGoldEarn.SetText(text[..(end + TextConstants.COIN.Length)]);
    }

    // "+", the longest int and the coin icon
    private readonly char[] _goldText = new char[12 + TextConstants.COIN.Length];

    /// <summary>"win_level_" or "lose_level_" with the level, and the boss forms on a boss level. Bound to nothing.</summary>
    public void Tracking(bool isWin)
    {
        int level = DataGameSave.data.playerStatsBaseSave.currentLevel;
        AnalyticsManager.Tracking(isWin ? AnalyticsManager.win_level : AnalyticsManager.lose_level, level);
        if (LevelManager.Instance?.IsBossLevel() == true)
        {
            AnalyticsManager.Tracking(isWin ? AnalyticsManager.win_boss_level : AnalyticsManager.lose_boss_level, level);
        }
    }

    private static void SetClickable(ButtonCustom? button, bool canClick)
    {
        if (button is not null)
        {
            button.canClick = canClick;
        }
    }

    // the purse is 32-bit; a huge tally times five stays at the top instead of wrapping negative
    private static int Multiply(int gold, int multiplier) => (int)Math.Clamp((long)gold * multiplier, int.MinValue, int.MaxValue);

    private static string[] BuildClaimTexts()
    {
        var texts = new string[ResultDial.MAX_MULTIPLIER + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = CLAIM_ADS_TEXT + i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
