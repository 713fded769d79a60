using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Dresses a unit in the outfit of an age stage: the shop outfit when it is owned, else the standard one.</summary>
public sealed class PlayerRenderManager : Component
{
    internal PlayerBase _base = null!;

    /// <summary>1 when the shop outfit of the current stage is owned, else 0.</summary>
    internal int _haveShopSkin;

    public void InitOutfit(int level) => UpdateOutfit(level);

    public void UpdateOutfit(int level)
    {
        ResetSkin();
        _haveShopSkin = DataGameSave.data.playerStatsBaseSave.OnCheckContainSkin(level) ? 1 : 0;
        var catalogue = _base.outfitManager.GetPlayerSkinCollection();
        if (level < 0 || level >= catalogue.Count)
        {
            Log.Error($"PlayerRenderManager: no outfit for age stage {level}");
            return;
        }
        var outfits = catalogue[level].listOutfit;
        if (_haveShopSkin >= outfits.Count)
        {
            return;
        }
        var outfit = outfits[_haveShopSkin];
        for (int i = 0; i < outfit.listOutfit.Count; i++)
        {
            outfit.listOutfit[i].SetActive(true);
        }
        _base.animationManager.ChangeAnimator(outfit.animator);
    }

    /// <summary>After the shop closes: refresh only for the crowd's current stage.</summary>
    public void UpdateOutfitAfterClosePopup(int level)
    {
        if (level == _base.GetPlayerManager().statsManager.level)
        {
            UpdateOutfit(level);
        }
    }

    /// <summary>Hides every part of every outfit of every stage.</summary>
    public void ResetSkin()
    {
        var catalogue = _base.outfitManager.GetPlayerSkinCollection();
        for (int s = 0; s < catalogue.Count; s++)
        {
            var outfits = catalogue[s].listOutfit;
            for (int o = 0; o < outfits.Count; o++)
            {
                var parts = outfits[o].listOutfit;
                for (int p = 0; p < parts.Count; p++)
                {
                    parts[p].SetActive(false);
                }
            }
        }
    }

    /// <summary>Which outfit of the stage is worn: 0 standard, 1 shop.</summary>
    public int HaveShopSkin => _haveShopSkin;
}
