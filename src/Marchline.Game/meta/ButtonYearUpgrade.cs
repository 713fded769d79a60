namespace Marchline.Game;

/// <summary>The home page's Year upgrade: an older, stronger start. Its click event is set by the crowd.</summary>
public sealed class ButtonYearUpgrade : ButtonUpgradeBase
{
    private Action? _onInit;

    public ButtonYearUpgrade() => _type = UpgradeStatsType.Year;

    protected override void OnEnable()
    {
        _onInit ??= Init;
        GameStateManager.AddOnInitGame(_onInit, true);
    }

    protected override void OnDisable()
    {
        if (_onInit is not null)
        {
            GameStateManager.AddOnInitGame(_onInit, false);
        }
    }

    protected override int LadderLength => Config.GetYearUpgradeConfig().Length;

    protected override int[] Prices => Config.GetYearUpgradeCostConfig();

    protected override void Refresh()
    {
        // one look-up of the tables a frame
        var config = Config;
        RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelBonusYear, config.GetYearUpgradeConfig().Length, config.GetYearUpgradeCostConfig());
    }

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetYearUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelBonusYear);
}
