using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The prize wheel. Each spin costs one rewarded video: the wheel turns six fast turns, slows onto a prize
/// drawn at random (all equally likely), and the prize is announced and granted: gold flies into the purse,
/// or the saved damage or fire-rate upgrade level rises (never past its ladder's top).
/// </summary>
public sealed class PopupSpinWheel : Popups
{
    public const string PATH = "Prefabs/Popups/SpinWheel/Popup Spin Wheel";
    public const string SPIN_BUTTON = "SpinButton";
    public const string CLOSE_BUTTON = "WheelClose";

    /// <summary>The labels drawn on the wheel; the prize list holds at least as many prizes.</summary>
    public const int LABEL_COUNT = 8;

    public const float FAST_TURN_SECONDS = 0.3f;
    public const int FAST_TURNS = 6;
    public const float SLOW_SECONDS = 1f;
    public const float CARD_SECONDS = 0.3f;
    public const float UPGRADE_CARD_DELAY = 1.5f;
    public const float GOLD_CARD_DELAY = 0.5f;
    public const int COIN_BURST_VALUE = 10;

    // the one window of its kind, kept in the game's context
    internal static PopupSpinWheel? _Instance
    {
        get => GameContext.Current.Windows.Instances.Get<PopupSpinWheel>();
        set => GameContext.Current.Windows.Instances.Set(value);
    }

    /// <summary>The prizes.</summary>
    public SpinWheelGiftData data = new();

    internal SpinWheelGiftSlot[] _listSlot = [];
    internal Node? _goWheel;
    internal Node? _goGiftAnnouncementParent;
    internal Node? _goGiftAnnouncementRoot;
    internal SpinWheelGiftSlot? _goGiftAnnouncementSlot;
    internal Node? _buttonRoot;

    /// <summary>The card's line naming what the prize gives.</summary>
    internal Label? _txtGiftKind;

    private float _angle;
    private bool _isSpinning;
    private SpinWheelConfig? _prize;
    private Tween _spin;
    private Tween _card;
    private bool _cardDoSth;
    private float _cardDelay;
    private Action? _cardOnComplete;

    // cached so that a spin and its card allocate nothing while they play
    private Action<float>? _onAngle;
    private Action? _onRewarded;
    private Action? _onFastTurnsDone;
    private Action? _onSlowTurnDone;
    private Action? _onCardGrown;
    private Action? _onCardWaited;
    private Action? _onCardShrunk;
    private Action? _payGold;
    private Action? _onGoldLanded;
    private Action? _resetWheel;
    private Action? _onClosed;

    /// <summary>The window, once made.</summary>
    public static PopupSpinWheel? Instance => _Instance is { } popup && IsLive(popup) ? popup : null;

    /// <summary>The wheel's angle in degrees as last set (0 to 360).</summary>
    public float WheelAngle => _angle;

    /// <summary>The wheel is turning (from the video's reward until the prize is granted).</summary>
    public bool IsSpinning => _isSpinning;

    /// <summary>The prize card is up (from the grant until it has shrunk and the buttons are back).</summary>
    public bool IsCardShown => _goGiftAnnouncementParent is { ActiveSelf: true };

    /// <summary>The window is on the stack.</summary>
    public bool IsOpen => Stacks.Contains(this);

    /// <summary>The prize drawn by the last spin.</summary>
    public SpinWheelConfig? LastPrize => _prize;

    /// <summary>Makes the window if needed, opens it and fills its labels.</summary>
    public static void Show()
    {
        CheckInstance();
        var popup = _Instance!;
        popup.Appear();
        popup.Init();
    }

    public static void CheckInstance()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupSpinWheel>(PATH, Popup3);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }

    /// <summary>Label i shows prize i.</summary>
    public void Init()
    {
        var prizes = data.listSpinWheelGiftData;
        for (int i = 0; i < _listSlot.Length && i < prizes.Count; i++)
        {
            _listSlot[i].Init(prizes[i]);
        }
    }

    public override void NextStep(object? value)
    {
    }

    /// <summary>The base appear, the body shown, then the scale-half show at speed 3.</summary>
    public override void Appear()
    {
        AppearBase();
        Panel.Node.SetActive(true);
        PlayShowScaleHalf();
    }

    /// <summary>The scale-half close at speed 2; then the body hidden, the base disappear and the close action once.</summary>
    public override void Disappear()
    {
        _onClosed ??= OnClosed;
        PlayCloseScaleHalf(_onClosed);
    }

    private void OnClosed()
    {
        Panel.Node.SetActive(false);
        DisappearBase();
        InvokeOnClose();
    }

    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    /// <summary>The spin button: one rewarded video, then the spin. Ignored while anything moves.</summary>
    public void OnSpin()
    {
        if (GameStatics.IsAnimating || _isSpinning || IsCardShown)
        {
            return;
        }
        _onRewarded ??= OnSpinRewarded;
        // no fail action: without a video the player is told why and the wheel stays as it is
        AdManager.Instance?.ShowVideo(_onRewarded, null);
    }

    private void OnSpinRewarded()
    {
        // one prize per watched video: a reward that arrives while a spin or its card plays, or once the
        // window has closed, starts nothing
        if (_isSpinning || IsCardShown || !IsOpen || IsDestroyed)
        {
            return;
        }
        var prizes = data.listSpinWheelGiftData;
        if (prizes.Count == 0)
        {
            return;
        }
        GameStatics.IsAnimating = true;
        _isSpinning = true;
        _buttonRoot?.SetActive(false);
        _prize = prizes[DrawPrizeIndex()];

        _onAngle ??= SetAngle;
        _onFastTurnsDone ??= OnFastTurnsDone;
        _spin.Kill();
        _spin = World.Tweens.Float(0f, 360f, FAST_TURN_SECONDS, _onAngle)
            .SetEase(Ease.Linear)
            .SetLoops(FAST_TURNS, LoopType.Restart)
            .SetLink(Node)
            .OnComplete(_onFastTurnsDone);
    }

    /// <summary>A prize index drawn uniformly by the engine's seeded generator: every prize equally likely.</summary>
    internal int DrawPrizeIndex() => World.Random.Range(0, data.listSpinWheelGiftData.Count);

    private void OnFastTurnsDone()
    {
        _onSlowTurnDone ??= OnSlowTurnDone;
        // the prize's sector ends under the pointer
        _spin = World.Tweens.Float(0f, 360f - _prize!.giftPosition, SLOW_SECONDS, _onAngle!)
            .SetEase(Ease.OutCubic)
            .SetLink(Node)
            .OnComplete(_onSlowTurnDone);
    }

    private void OnSlowTurnDone()
    {
        _isSpinning = false;
        OnCompleteSpin(_prize!);
        GameStatics.IsAnimating = false;
    }

    /// <summary>Grants a prize: the card, and the upgrade at once or the gold when its first coin lands.</summary>
    public void OnCompleteSpin(SpinWheelConfig data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _prize = data;
        _goGiftAnnouncementParent?.SetActive(true);
        var upgrades = DataGameSave.data.playerLevelUpgradeSave;
        switch (data.type)
        {
            case SpinWheelGiftType.Damage:
                GiftAnnouncementEnable(data, false, UPGRADE_CARD_DELAY, null);
                upgrades.UpdateBonusDamage(data.amount);
                DataGameSave.SaveToLocal();
                break;
            case SpinWheelGiftType.FireRate:
                GiftAnnouncementEnable(data, false, UPGRADE_CARD_DELAY, null);
                upgrades.UpdateBonusFireRate(data.amount);
                DataGameSave.SaveToLocal();
                break;
            case SpinWheelGiftType.Gold:
                _payGold ??= PayGold;
                GiftAnnouncementEnable(data, true, GOLD_CARD_DELAY, _payGold);
                break;
        }
    }

    private void PayGold()
    {
        _onGoldLanded ??= OnGoldLanded;
        var from = _goWheel is null ? UiLayers.ScreenPositionOf(Panel.Node) : UiLayers.ScreenPositionOf(_goWheel);
        var target = UIManager.Instance?.GetCurrencyUI()?.GetGoldRootTransform();
        var to = target is null ? from : UiLayers.ScreenPositionOf(target);
        FxCurrency.Show(from, COIN_BURST_VALUE, to, _onGoldLanded, null);
    }

    private void OnGoldLanded()
    {
        int amount = _prize?.amount ?? 0;
        // the purse display is the one way into the saved purse
        UIManager.Instance?.GetCurrencyUI()?.OnUpdateCurrencyUIHome(GameConstants.GOLD, amount);
        DataGameSave.SaveToLocal();
        GiftAnnouncementDisable();
    }

    /// <summary>
    /// The prize card: filled with the prize, grown in 0.3 s (out-back), then after <paramref name="delay"/>
    /// seconds either <paramref name="onComplete"/> (when <paramref name="isDoSth"/>) or hidden.
    /// </summary>
    public void GiftAnnouncementEnable(SpinWheelConfig data, bool isDoSth, float delay, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(data);
        _goGiftAnnouncementSlot?.Init(data);
        if (_txtGiftKind is not null)
        {
            _txtGiftKind.Text = KindText(data.type);
        }
        _cardDoSth = isDoSth;
        _cardDelay = delay;
        _cardOnComplete = onComplete;
        var root = _goGiftAnnouncementRoot;
        if (root is null)
        {
            OnCardWaited();
            return;
        }
        _onCardGrown ??= OnCardGrown;
        _card.Kill();
        root.LocalScale = System.Numerics.Vector3.Zero;
        _card = root.DoScale(1f, CARD_SECONDS).SetEase(Ease.OutBack).SetLink(Node).OnComplete(_onCardGrown);
    }

    private void OnCardGrown()
    {
        _onCardWaited ??= OnCardWaited;
        _card = World.Tweens.DelayedCall(_cardDelay, _onCardWaited).SetLink(Node);
    }

    private void OnCardWaited()
    {
        if (_cardDoSth)
        {
            var complete = _cardOnComplete;
            _cardOnComplete = null;
            complete?.Invoke();
        }
        else
        {
            GiftAnnouncementDisable();
        }
    }

    /// <summary>What the card says a prize kind gives.</summary>
    public static string KindText(SpinWheelGiftType type) => type switch
    {
        SpinWheelGiftType.Damage => "DAMAGE LEVEL",
        SpinWheelGiftType.FireRate => "FIRE RATE LEVEL",
        _ => "GOLD",
    };

    /// <summary>Shrinks the card in 0.3 s (in-back); then the buttons come back and the card's layer goes.</summary>
    public void GiftAnnouncementDisable()
    {
        var root = _goGiftAnnouncementRoot;
        _onCardShrunk ??= OnCardShrunk;
        _card.Kill();
        if (root is null)
        {
            OnCardShrunk();
            return;
        }
        _card = root.DoScale(0f, CARD_SECONDS).SetEase(Ease.InBack).SetLink(Node).OnComplete(_onCardShrunk);
    }

    private void OnCardShrunk()
    {
        _buttonRoot?.SetActive(true);
        _goGiftAnnouncementParent?.SetActive(false);
    }

    /// <summary>The close button: the wheel turns back to 0 once the window has gone.</summary>
    public void OnClose()
    {
        // the close control is hidden while a spin or its card plays; a key or a late press must not close under them
        if (GameStatics.IsAnimating || _isSpinning || IsCardShown || !IsOpen)
        {
            return;
        }
        _resetWheel ??= ResetWheel;
        _onClose = _resetWheel;
        Disappear();
    }

    private void ResetWheel() => SetAngle(0f);

    private void SetAngle(float degrees)
    {
        _angle = degrees;
        if (_goWheel is not null)
        {
            _goWheel.LocalRotation = MathUtil.FromEuler(0f, 0f, degrees);
        }
    }

}
