using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The icons of the shop's drones and guns and of the wheel's prizes: pictures by name only, which the host
/// draws itself (a drone or gun from its model, a prize as a symbol), so the catalogues' <c>droneSprite</c>
/// and <c>gunSprite</c> and the prize list name them and <see cref="AssetManager.LoadSprite"/> finds them.
/// </summary>
public static class IconPictures
{
    public const string DRONE_PREFIX = "Icons/Drone/";
    public const string GUN_PREFIX = "Icons/Gun/";
    public const string PRIZE_PREFIX = "Icons/Prize/";

    /// <summary>The prize kinds that have a symbol, by the wheel's gift type names.</summary>
    public static readonly IReadOnlyList<string> Prizes = ["Damage", "Gold", "FireRate"];

    public static string Drone(int id) => DRONE_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    public static string Gun(int id) => GUN_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    public static string Prize(string type) => PRIZE_PREFIX + type;

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        for (int id = 0; id < DroneTemplates.Count; id++)
        {
            var name = Drone(id);
            resources.RegisterPicture(name, new Picture(name));
        }
        for (int id = 0; id < GunTemplates.Count; id++)
        {
            var name = Gun(id);
            resources.RegisterPicture(name, new Picture(name));
        }
        foreach (var type in Prizes)
        {
            var name = Prize(type);
            resources.RegisterPicture(name, new Picture(name));
        }
    }
}
