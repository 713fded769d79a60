namespace Marchline.Game;

/// <summary>The drone catalogue, read from the content file at <see cref="ConfigTables.PATH_DRONE_DATA"/>.</summary>
public sealed class DroneData
{
    /// <summary>Indexed by drone id: the entry at position i has id i.</summary>
    public List<DroneConfig> listDroneData = [];
}
