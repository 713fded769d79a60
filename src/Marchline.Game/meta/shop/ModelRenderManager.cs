using Marchline.Engine;

namespace Marchline.Game;

/// <summary>An avatar of the shop that can wear the outfit of any age level (the outfit cells' model and the big preview).</summary>
public sealed class ModelRenderManager : Component
{
    internal readonly List<SkinShopOutfit> _listOutfit = [];

    /// <summary>The level last put on, or -1.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>Hides every outfit and shows those of <paramref name="level"/>.</summary>
    public void Init(int level)
    {
        Level = level;
        for (int i = 0; i < _listOutfit.Count; i++)
        {
            _listOutfit[i].outfit.SetActive(false);
        }
        for (int i = 0; i < _listOutfit.Count; i++)
        {
            if (_listOutfit[i].level == level)
            {
                _listOutfit[i].outfit.SetActive(true);
            }
        }
    }
}
