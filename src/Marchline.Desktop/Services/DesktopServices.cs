using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>Sets up the desktop's device queries and its rewarded-video stand-in for a game running in <see cref="World"/>.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Reads "settings.json" (making it when missing), gives the game its ad settings, and sets
    /// <see cref="Platform.Device"/> and <see cref="Platform.AdMediation"/>. Call before the game's scene is built.
    /// </summary>
    public static DesktopSettings Install(World world, IFileSystem fileSystem, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(clock);
        var settings = DesktopSettings.Load(fileSystem, clock);
        Log.Debug(settings.ToString());
        AdSettings.Current = settings.ToAdSettings();
        Platform.Device = new DesktopDeviceInfo(fileSystem, clock);
        Platform.AdMediation = new DesktopAdMediation(world, settings);
        return settings;
    }
}
