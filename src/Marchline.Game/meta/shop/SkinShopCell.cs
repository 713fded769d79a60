using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>An outfit of the Ages tab: the age it belongs to, its bonus, a snapshot of the avatar wearing it.</summary>
public sealed class SkinShopCell : ShopCell
{
    public const string YEARS = " Years";

    internal UIImage? _imgSkin;

    public SkinShopConfig? Config => _config as SkinShopConfig;

    /// <summary>The outfit's age level (its id), or -1 before the first fill.</summary>
    public int Level => Config?.level ?? -1;

    public override void Init(object?[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var config = data[1] as SkinShopConfig ?? throw new ArgumentException("an outfit cell needs its outfit record in slot 1", nameof(data));
        _config = config;
        _onClick = data[2] as Action<ShopCell>;
        var ages = ConfigManager.Instance?.GetAgeConfig();
        int years = ages is not null && config.level >= 0 && config.level < ages.Length ? ages[config.level] : 0;
        SetTexts(config, years.ToString(CultureInfo.InvariantCulture) + YEARS, config.statsBonusValue, config.typeStats);
        InitChoose(null);
        if (_imgSkin is null)
        {
            return;
        }
        // the shop hands over the outfit's snapshot made once; a bare camera is photographed here
        switch (data[0])
        {
            case Picture picture:
                _imgSkin.Picture = picture;
                break;
            case Camera camera:
                _imgSkin.Picture = camera.RenderToPicture(PopupShop.SNAPSHOT_SIZE, PopupShop.SNAPSHOT_SIZE);
                break;
        }
    }

    public override void InitChoose(object? data) => ShowTick(Config is { } c && DataGameSave.data.playerStatsBaseSave.OnCheckContainSkin(c.level));
}
