namespace Marchline.Game;

/// <summary>The home page's People upgrade: more soldiers at the start. Its click event is set by the crowd.</summary>
public sealed class ButtonPeopleUpgrade : ButtonUpgradeBase
{
    private Action? _onInit;

    public ButtonPeopleUpgrade() => _type = UpgradeStatsType.People;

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

    protected override int LadderLength => Config.GetPeopleUpgradeConfig().Length;

    protected override int[] Prices => Config.GetPeopleUpgradeCostConfig();

    protected override void Refresh()
    {
        // one look-up of the tables a frame
        var config = Config;
        RefreshFor(DataGameSave.data.playerLevelUpgradeSave.levelAmountPeople, config.GetPeopleUpgradeConfig().Length, config.GetPeopleUpgradeCostConfig());
    }

    public override bool CheckEnoughCurrency() =>
        HasGoldFor(Config.GetPeopleUpgradeCostConfig(), DataGameSave.data.playerLevelUpgradeSave.levelAmountPeople);
}
