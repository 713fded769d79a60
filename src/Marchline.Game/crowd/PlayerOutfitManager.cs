using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The outfit catalogue of a unit model, one entry per age stage.</summary>
public sealed class PlayerOutfitManager : Component
{
    internal readonly List<PlayerSkinCollection> _playersSkinCollection = [];

    public List<PlayerSkinCollection> GetPlayerSkinCollection() => _playersSkinCollection;
}
