namespace Marchline.Game;

/// <summary>The result screen's Fire rate upgrade; takes effect at the next level's set-up.</summary>
public sealed class ButtonFireRateUpgrade : ButtonUpgradeBase
{
    public ButtonFireRateUpgrade() => _type = UpgradeStatsType.FireRate;

    protected override int LadderLength => Config.GetFireRateUpgradeConfig().Length;

    protected override int[] Prices => Config.GetFireRateUpgradeCostConfig();

    protected override void Refresh() => RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate, LadderLength, Prices);

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetFireRateUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelBonusFireRate);
}
