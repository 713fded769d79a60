using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The purse display and the one channel through which the saved purse changes; it also keeps the tally of
/// gold earned in the level being played, which the result screen pays out.
/// </summary>
public sealed class CurrencyUIManager : Singleton<CurrencyUIManager>
{
    private int _gold;
    private int _diamond;
    private int _tmpTotalGoldEarnInGame;

    internal Label? _txtGold;
    internal Label? _txtDiamond;
    internal Node? _goldRoot;
    internal Node? _diamondRoot;

    private Action? _onEndGameDelay;

    /// <summary>The gold shown, in plain digits.</summary>
    public int Gold
    {
        get => _gold;
        set
        {
            _gold = value;
            if (_txtGold is not null)
            {
                // in the label's own buffer: every payout changes it
                Span<char> digits = stackalloc char[11];
                value.TryFormat(digits, out int n, provider: CultureInfo.InvariantCulture);
                _txtGold.SetText(digits[..n]);
            }
        }
    }

    /// <summary>The diamonds shown, in plain digits.</summary>
    public int Diamond
    {
        get => _diamond;
        set
        {
            _diamond = value;
            if (_txtDiamond is not null)
            {
                _txtDiamond.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void OnEnable()
    {
        _onEndGameDelay ??= OnEndGameEventTrigger;
        GameStateManager.AddOnGameEndDelayEvent(_onEndGameDelay, true);
    }

    protected override void OnDisable()
    {
        if (_onEndGameDelay is not null)
        {
            GameStateManager.AddOnGameEndDelayEvent(_onEndGameDelay, false);
        }
    }

    /// <summary>Level set-up: shows the saved purse and its counters, and zeroes the level's tally.</summary>
    public void Init()
    {
        var save = DataGameSave.data.playerStatsBaseSave;
        Gold = save.gold;
        Diamond = save.diamond;
        _goldRoot?.SetActive(true);
        // the purse shows both counters together
        _diamondRoot?.SetActive(true);
        _tmpTotalGoldEarnInGame = 0;
    }

    /// <summary>Hides both counters while a level is played.</summary>
    public void InitOnStartGame()
    {
        _goldRoot?.SetActive(false);
        _diamondRoot?.SetActive(false);
    }

    /// <summary>Shows the purse's counters again after the end of a level.</summary>
    public void OnEndGameEventTrigger()
    {
        _goldRoot?.SetActive(true);
        _diamondRoot?.SetActive(true);
    }

    /// <summary>Changes the saved purse of that kind (negative to spend) and shows the saved amount.</summary>
    public void OnUpdateCurrencyUIHome(int type, int value)
    {
        var save = DataGameSave.data.playerStatsBaseSave;
        switch (type)
        {
            case GameConstants.GOLD:
                save.OnUpdateCurrency(type, value);
                Gold = save.gold;
                break;
            case GameConstants.DIAMOND:
                save.OnUpdateCurrency(type, value);
                Diamond = save.diamond;
                break;
        }
    }

    /// <summary>Adds to the gold earned in this level.</summary>
    public void OnUpdateGoldEarn(int value) => _tmpTotalGoldEarnInGame += value;

    public int GetGoldEarn() => _tmpTotalGoldEarnInGame;

    /// <summary>Where flying coins go.</summary>
    public Node? GetGoldRootTransform() => _goldRoot;
}
