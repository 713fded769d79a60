namespace Marchline.Game;

/// <summary>The result screen's Damage upgrade; takes effect at the next level's set-up.</summary>
public sealed class ButtonDamageUpgrade : ButtonUpgradeBase
{
    public ButtonDamageUpgrade() => _type = UpgradeStatsType.Damage;

    protected override int LadderLength => Config.GetDamageUpgradeConfig().Length;

    protected override int[] Prices => Config.GetDamageUpgradeCostConfig();

    protected override void Refresh()
    {
        // one look-up of the tables a frame
        var config = Config;
        RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelBonusDamage, config.GetDamageUpgradeConfig().Length, config.GetDamageUpgradeCostConfig());
    }

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetDamageUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelBonusDamage);
}
