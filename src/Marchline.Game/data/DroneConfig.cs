namespace Marchline.Game;

/// <summary>One drone of the shop. Its <see cref="id"/> equals its position in <see cref="DroneData.listDroneData"/>.</summary>
public sealed class DroneConfig
{
    public int id;

    /// <summary>Card title.</summary>
    public string droneName = "";

    /// <summary>Path of the card picture, loaded through <see cref="AssetManager.LoadSprite"/>.</summary>
    public string droneSprite = "";

    public int goldCost;

    /// <summary>0 damage, 1 fire rate.</summary>
    public int typeStats;

    public int statsBonusValue;

    /// <summary>Seconds between two shots of the drone.</summary>
    public float attackSpeed;

    /// <summary>Detection radius in road units.</summary>
    public float radius;
}
