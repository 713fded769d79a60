using System.Globalization;

namespace Marchline.Game;

/// <summary>
/// The names of the icons of the shop's drones and guns and of the wheel's prizes: pictures by name only
/// (<see cref="AssetManager.LoadSprite"/>), which the host draws itself, a drone or gun from its model and a
/// prize as a symbol. The catalogues' <c>droneSprite</c> and <c>gunSprite</c> carry these names.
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
}
