using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The screen overlay of a level: the home page while the crowd waits at the start line, the gameplay page
/// while the level runs. Switches between them on the set-up and start events.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string LEVEL_CAPTION = "Level ";

    internal Node? _homeRoot;
    internal Node? _gameplayRoot;
    internal Label? _txtCurrentMapLevel;
    internal ButtonUpgradeBase? _btnUpgradeYear;
    internal ButtonUpgradeBase? _btnUpgradePeople;
    internal CurrencyUIManager? _currencyUIManager;
    internal Node? _redDotShop;
    internal Node? _tutorialRoot;
    internal Node? _btnLeftRoot;
    internal Node? _btnRightRoot;
    internal Node? _btnUpgradeRoot;
    internal GunPanelUI? _gunPanelUI;

    // the result window opens when a run's delayed end fires
    private static readonly Action<bool> OpenResultScreen = PopupResult.Show;

    private Action? _onInitGame;
    private Action? _onStartGame;
    private Action? _onShopComplete;
    private int _captionLevel = int.MinValue;

    /// <summary>The home page is showing (between the set-up and the start).</summary>
    public bool IsHomeShown => _homeRoot is { ActiveInHierarchy: true };

    /// <summary>The gameplay page is showing (while a level runs).</summary>
    public bool IsGameplayShown => _gameplayRoot is { ActiveInHierarchy: true };

    public ButtonUpgradeBase? GetButtonUpgradeYear() => _btnUpgradeYear;

    public ButtonUpgradeBase? GetButtonUpgradePeople() => _btnUpgradePeople;

    public CurrencyUIManager? GetCurrencyUI() => _currencyUIManager;

    protected override void Awake()
    {
        base.Awake();
        if (!IsDestroyed && !Node.IsDestroyPending)
        {
            GameStateManager.ResultScreenOpener = OpenResultScreen;
        }
    }

    protected override void OnEnable()
    {
        _onInitGame ??= OnInitGameUIEvent;
        _onStartGame ??= OnStartGameUIEvent;
        GameStateManager.AddOnInitGame(_onInitGame, true);
        GameStateManager.AddOnGameStartEvent(_onStartGame, true);
    }

    protected override void OnDisable()
    {
        if (_onInitGame is not null)
        {
            GameStateManager.AddOnInitGame(_onInitGame, false);
        }
        if (_onStartGame is not null)
        {
            GameStateManager.AddOnGameStartEvent(_onStartGame, false);
        }
    }

    /// <summary>Level set-up: the home page with the level, the purse, the buttons or (on level 1) the hint.</summary>
    public void OnInitGameUIEvent()
    {
        var data = DataGameSave.data;
        int level = data.playerStatsBaseSave.currentLevel;
        data.isFirstPlay = level == 1;
        bool isFirstPlay = data.isFirstPlay;

        if (_txtCurrentMapLevel is not null && _captionLevel != level)
        {
            _captionLevel = level;
            _txtCurrentMapLevel.Text = LEVEL_CAPTION + level.ToString(CultureInfo.InvariantCulture);
        }

        _homeRoot?.SetActive(true);
        _currencyUIManager?.Init();
        _gameplayRoot?.SetActive(false);

        _tutorialRoot?.SetActive(isFirstPlay);
        _btnLeftRoot?.SetActive(!isFirstPlay);
        _btnRightRoot?.SetActive(!isFirstPlay);
        _btnUpgradeRoot?.SetActive(!isFirstPlay);

        _redDotShop?.SetActive(GameStatics.IsShowRedDot);

        // a save that came back from its backup, was set aside or cannot be written: said once, on the first home page
        if (DataGameSave.TakeNotice() is { } notice)
        {
            Toast.Show(notice, false);
        }
    }

    /// <summary>Level start: the gameplay page with the gun panel; the purse goes away.</summary>
    public void OnStartGameUIEvent()
    {
        _homeRoot?.SetActive(false);
        _gameplayRoot?.SetActive(true);
        _currencyUIManager?.InitOnStartGame();
        _gunPanelUI?.Init();
    }

    /// <summary>The settings button: logs its click and opens the settings window.</summary>
    public void OnSettings()
    {
        AnalyticsManager.Tracking(AnalyticsManager.settings_button_click);
        PopupSettings.Show();
    }

    /// <summary>The spin-wheel button: logs its click and opens the wheel.</summary>
    public void OnSpinWheel()
    {
        AnalyticsManager.Tracking(AnalyticsManager.spinwheel_button_click);
        PopupSpinWheel.Show();
    }

    /// <summary>The shop button: logged, then the shop opens; its closing hides the red dot.</summary>
    public void OnShop()
    {
        AnalyticsManager.Tracking(AnalyticsManager.shop_button_click);
        _onShopComplete ??= OnShopComplete;
        PopupShop.Show(_onShopComplete);
    }

    private void OnShopComplete() => _redDotShop?.SetActive(false);

    /// <summary>The home page's start control: begins the run (once; the page goes away as it starts).</summary>
    public void OnStartControl()
    {
        if (GameStateManager.IS_GAME_START)
        {
            return;
        }
        GameStateManager.OnStartGame();
    }
}
