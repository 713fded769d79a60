using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Dresses a unit in the outfit of an age stage: the shop outfit when it is owned, else the standard one.</summary>
public sealed class PlayerRenderManager : Component
{
    internal PlayerBase _base = null!;

    /// <summary>1 when the shop outfit of the current stage is owned, else 0.</summary>
    internal int _haveShopSkin;

    // the outfit this manager last put on (null when none): only it shows its parts, all the others are hidden
    private OutfitEntityConfig? _worn;

    public void InitOutfit(int level) => UpdateOutfit(level);

    public void UpdateOutfit(int level)
    {
        _haveShopSkin = DataGameSave.data.playerStatsBaseSave.OnCheckContainSkin(level) ? 1 : 0;
        var catalogue = _base.outfitManager.GetPlayerSkinCollection();
        var outfits = level >= 0 && level < catalogue.Count ? catalogue[level].listOutfit : null;
        var outfit = outfits is not null && _haveShopSkin < outfits.Count ? outfits[_haveShopSkin] : null;
        if (World.SkipsLooks)
        {
            // nothing is drawn: of an outfit only its animation set plays a part (a no-op when it is on already);
            // the parts stay as they are, the worn one still the one showing (switching ~25 parts of every unit
            // on and off made a years gate the heaviest frame of a level)
            if (outfits is null)
            {
                Log.Error($"PlayerRenderManager: no outfit for age stage {level}");
            }
            else if (outfit is not null)
            {
                _base.animationManager.ChangeAnimator(outfit.animator);
            }
            return;
        }
        if (outfit is not null && ReferenceEquals(outfit, _worn) && Shown(outfit))
        {
            // already worn, every part showing and every other hidden: hiding them all and showing these again
            // would change nothing (a years gate that leaves the stage re-dresses the whole crowd)
            CheckOthersHidden(catalogue, outfit);
            // its animation set may have been switched where nothing was drawn (a no-op otherwise)
            _base.animationManager.ChangeAnimator(outfit.animator);
            return;
        }
        Undress(catalogue);
        if (outfits is null)
        {
            Log.Error($"PlayerRenderManager: no outfit for age stage {level}");
            return;
        }
        if (outfit is null)
        {
            return;
        }
        for (int i = 0; i < outfit.listOutfit.Count; i++)
        {
            outfit.listOutfit[i].SetActive(true);
        }
        _worn = outfit;
        _base.animationManager.ChangeAnimator(outfit.animator);
    }

    // as ResetSkin: with an outfit worn only its parts can be showing, so only they are hidden (in the same order)
    private void Undress(List<PlayerSkinCollection> catalogue)
    {
        if (_worn is not { } worn)
        {
            ResetSkin();
            return;
        }
        CheckOthersHidden(catalogue, worn);
        _worn = null;
        var parts = worn.listOutfit;
        for (int p = 0; p < parts.Count; p++)
        {
            parts[p].SetActive(false);
        }
    }

    private static bool Shown(OutfitEntityConfig outfit)
    {
        var parts = outfit.listOutfit;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    // nothing but this manager shows or hides the parts; a test run (debug build) checks that it holds
    [System.Diagnostics.Conditional("DEBUG")]
    private static void CheckOthersHidden(List<PlayerSkinCollection> catalogue, OutfitEntityConfig worn)
    {
        for (int s = 0; s < catalogue.Count; s++)
        {
            var outfits = catalogue[s].listOutfit;
            for (int o = 0; o < outfits.Count; o++)
            {
                if (ReferenceEquals(outfits[o], worn))
                {
                    continue;
                }
                var parts = outfits[o].listOutfit;
                for (int p = 0; p < parts.Count; p++)
                {
                    if (parts[p].ActiveSelf)
                    {
                        throw new InvalidOperationException($"outfit part \"{parts[p].Name}\" is showing though another outfit is worn");
                    }
                }
            }
        }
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
        _worn = null;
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
