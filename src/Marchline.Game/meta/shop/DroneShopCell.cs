/*
 * Turns one drone record into a shop cell whose tick is worked out from the save each time
 * InitChoose runs.
 */
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A drone of the Drones tab: name, picture, bonus; ticked while it is the equipped drone.</summary>
public sealed class DroneShopCell : ShopCell
{
    internal UIImage? _imgMain;
    internal int _id = -1;

    public DroneConfig? Config => _config as DroneConfig;

    public int Id => _id;

    public override void Init(object?[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var config = data[0] as DroneConfig ?? throw new ArgumentException("a drone cell needs its drone record in slot 0", nameof(data));
        _config = config;
        _id = config.id;
        // The shop refills this array for each cell and clears it afterwards, so take values out
        // here and don't keep it.
        _onClick = data[2] as Action<ShopCell>;
        SetTexts(config, config.droneName, config.statsBonusValue, config.typeStats);
        if (_imgMain is not null)
        {
            _imgMain.Picture = AssetManager.Instance?.LoadSprite(config.droneSprite);
        }
        InitChoose(null);
    }

    /// <summary>
    /// Ignores its argument; an unfilled cell's -1 never ticks.
    /// </summary>
    public override void InitChoose(object? data) => ShowTick(_id >= 0 && DataGameSave.data.playerStatsBaseSave.currentDrone == _id);
}
