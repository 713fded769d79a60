using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The four skies ("Prefabs/Skybox/0" to "3"): a gradient from the top colour down to the horizon colour.</summary>
internal static class SkyMaterials
{
    public const int COUNT = 4;

    public static readonly Material[] Skies =
    [
        new("Sky/Day", RoadParts.Rgb(74, 150, 232)) { SecondaryColor = RoadParts.Rgb(200, 230, 252) },
        new("Sky/Sunset", RoadParts.Rgb(72, 58, 140)) { SecondaryColor = RoadParts.Rgb(252, 164, 92) },
        new("Sky/Dawn", RoadParts.Rgb(122, 170, 220)) { SecondaryColor = RoadParts.Rgb(250, 200, 210) },
        new("Sky/Dusk", RoadParts.Rgb(26, 40, 86)) { SecondaryColor = RoadParts.Rgb(96, 150, 170) },
    ];

    public static void Register(ResourceLibrary resources)
    {
        for (int i = 0; i < Skies.Length; i++)
        {
            resources.RegisterMaterial(GameConstants.PATH_SKYBOX + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Skies[i]);
        }
    }
}
