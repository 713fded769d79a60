/*
 * Passes one library to each content group's Register in turn; a new group needs its own call here
 * to be included.
 */
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Registers every code-built template and material of the game with a resource library.</summary>
public static class GameContent
{
    public static void RegisterAll(ResourceLibrary resources)
    {
        // Refuses null before the first group runs, so a bad call registers nothing.
        ArgumentNullException.ThrowIfNull(resources);
        RoadContent.Register(resources);
        CrowdContent.Register(resources);
        BossContent.Register(resources);
        UiContent.Register(resources);
        ScreensContent.Register(resources);
        RatingContent.Register(resources);
        ShopContent.Register(resources);
        WheelContent.Register(resources);
        SettingsContent.Register(resources);
        PauseContent.Register(resources);
    }
}
