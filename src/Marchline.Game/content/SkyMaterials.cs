using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The four skies ("Prefabs/Skybox/0" to "3") as the sky catalogue paints them: a gradient from the top colour down to the horizon colour.</summary>
internal static class SkyMaterials
{
    public const int COUNT = RoadPillarController.SKY_COUNT;

    /// <summary>Reads the sky catalogue from the library's content and registers one material per sky.</summary>
    public static void Register(ResourceLibrary resources)
    {
        var skies = SkyCatalogue.Load(resources.LoadText).Skies;
        for (int i = 0; i < skies.Count; i++)
        {
            var sky = skies[i];
            resources.RegisterMaterial(GameConstants.PATH_SKYBOX + i.ToString(CultureInfo.InvariantCulture),
                new Material("Sky/" + sky.Name, sky.Top) { SecondaryColor = sky.Horizon });
        }
    }
}
