namespace Marchline.Game;

/// <summary>The result screen's Fire rate upgrade; takes effect at the next level's set-up.</summary>
public sealed class ButtonFireRateUpgrade : ButtonUpgradeBase
{
    public ButtonFireRateUpgrade() => _type = UpgradeStatsType.FireRate;

    protected override int LadderLength => Config.GetFireRateUpgradeConfig().Length;

    protected override int[] Prices => Config.GetFireRateUpgradeCostConfig();

    protected override void Refresh()
    {
        // one look-up of the tables a frame
        var config = Config;
        RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate, config.GetFireRateUpgradeConfig().Length, config.GetFireRateUpgradeCostConfig());
    }

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetFireRateUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate);
}
