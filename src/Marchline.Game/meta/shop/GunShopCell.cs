/*
 * Shows one gun record as a shop cell, ticked when its id equals the save's currentGun, so change
 * the save before refreshing cells.
 */
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A gun of the Guns tab: name, picture, bonus; ticked while it is the equipped gun.</summary>
public sealed class GunShopCell : ShopCell
{
    internal UIImage? _imgMain;
    internal int _id = -1;

    public GunConfig? Config => _config as GunConfig;

    public int Id => _id;

    public override void Init(object?[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var config = data[0] as GunConfig ?? throw new ArgumentException("a gun cell needs its gun record in slot 0", nameof(data));
        _config = config;
        _id = config.id;
        _onClick = data[2] as Action<ShopCell>;
        SetTexts(config, config.gunName, config.statsBonusValue, config.typeStats);
        if (_imgMain is not null)
        {
            _imgMain.Picture = AssetManager.Instance?.LoadSprite(config.gunSprite);
        }
        // Must follow the _id assignment: a pooled cell may still hold the id of its previous gun.
        InitChoose(null);
    }

    /// <summary>
    /// With currentGun 2, id 2 ticks and id 0 doesn't.
    /// </summary>
    public override void InitChoose(object? data) => ShowTick(_id >= 0 && DataGameSave.data.playerStatsBaseSave.currentGun == _id);
}
