using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The small panel of the gameplay page that shows the equipped gun and its bonus.</summary>
public sealed class GunPanelUI : Component
{
    internal UIImage? _imgMain;
    internal Label? _txtStats;
    internal Node? _root;

    /// <summary>Shows the panel exactly when a gun is equipped, with its picture and "+bonus stat".</summary>
    public void Init()
    {
        int currentGun = DataGameSave.data.playerStatsBaseSave.currentGun;
        var guns = ConfigManager.Instance?.GetGunData().listGunData;
        // an id past the catalogue (a catalogue that shrank) shows no panel rather than failing the start
        bool shown = currentGun >= 0 && guns is not null && currentGun < guns.Count;
        _root?.SetActive(shown);
        if (!shown)
        {
            return;
        }
        var gun = guns![currentGun];
        if (_imgMain is not null)
        {
            _imgMain.Picture = AssetManager.Instance?.LoadSprite(gun.gunSprite);
        }
        if (_txtStats is not null)
        {
            _txtStats.Text = "+" + gun.statsBonusValue.ToString(CultureInfo.InvariantCulture) + " " + TextConstants.GetStatsText(gun.typeStats);
        }
    }
}
