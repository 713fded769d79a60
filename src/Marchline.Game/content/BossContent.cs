using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Registers the bosses, the drone models with their bullets, and the guns.</summary>
public static class BossContent
{
    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        BossTemplates.Register(resources);
        DroneTemplates.Register(resources);
        GunTemplates.Register(resources);
    }
}
