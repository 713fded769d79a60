namespace Marchline.Game;

/// <summary>The gun catalogue, read from the content file at <see cref="ConfigTables.PATH_GUN_DATA"/>.</summary>
public sealed class GunData
{
    /// <summary>Indexed by gun id: the entry at position i has id i.</summary>
    public List<GunConfig> listGunData = [];
}
