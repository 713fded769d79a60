namespace Marchline.Game;

/// <summary>The result screen's Fire rate upgrade; takes effect at the next level's set-up.</summary>
public sealed class ButtonFireRateUpgrade : ButtonUpgradeBase
{
    public ButtonFireRateUpgrade() => _type = UpgradeStatsType.FireRate;

    protected override void Refresh() =>
        RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate, Config.GetFireRateUpgradeConfig().Length, Config.GetFireRateUpgradeCostConfig());

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetFireRateUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate);
}
