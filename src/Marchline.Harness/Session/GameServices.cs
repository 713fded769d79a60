using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// The platform services a game session runs on, handed over together: the desktop makes them over its data
/// directory, a test makes them in memory.
/// </summary>
public sealed class GameServices
{
    public required IFileSystem FileSystem { get; init; }

    public required IKeyValueStore KeyValueStore { get; init; }

    public required ICloudServices CloudServices { get; init; }

    /// <summary>The sound output; none when the host brings its own (a window's) before the first scene opens.</summary>
    public ISoundPlayer? SoundPlayer { get; init; }

    /// <summary>The vibration; none when the host brings its own (a window's shake) before the first scene opens.</summary>
    public IVibrationService? Vibration { get; init; }

    public required IDeviceInfo Device { get; init; }

    /// <summary>The window as the game may touch it; none when the host brings its own (a real window).</summary>
    public IGameWindow? Window { get; init; }

    public required IAdMediation AdMediation { get; init; }

    /// <summary>The build's ad settings; none keeps the game's defaults.</summary>
    public AdSettings? AdSettings { get; init; }

    /// <summary>The store's rating prompt, where the platform has one.</summary>
    public IReviewService? ReviewService { get; init; }

    /// <summary>Gives the game these services.</summary>
    internal void Install()
    {
        Platform.FileSystem = FileSystem;
        Platform.KeyValueStore = KeyValueStore;
        Platform.CloudServices = CloudServices;
        if (SoundPlayer is not null)
        {
            Platform.SoundPlayer = SoundPlayer;
        }
        if (Vibration is not null)
        {
            Platform.Vibration = Vibration;
        }
        Platform.Device = Device;
        if (Window is not null)
        {
            Platform.Window = Window;
        }
        if (ReviewService is not null)
        {
            Platform.ReviewService = ReviewService;
        }
        if (AdSettings is not null)
        {
            AdSettings.Current = AdSettings;
        }
        Platform.AdMediation = AdMediation;
    }
}
