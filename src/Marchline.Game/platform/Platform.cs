namespace Marchline.Game;

/// <summary>
/// The platform services the game uses, set by the host (the desktop executable, or a test) at start-up.
/// Reading a service that was never set is a wiring fault and says which one.
/// </summary>
public static class Platform
{
    // the services live in the game's context
    private static GameContext.ServiceState State => GameContext.Current.Services;

    public static IFileSystem FileSystem
    {
        get => State.FileSystem ?? throw NotSet(nameof(FileSystem));
        set => State.FileSystem = value;
    }

    public static IKeyValueStore KeyValueStore
    {
        get => State.KeyValueStore ?? throw NotSet(nameof(KeyValueStore));
        set => State.KeyValueStore = value;
    }

    public static ISoundPlayer SoundPlayer
    {
        get => State.SoundPlayer ?? throw NotSet(nameof(SoundPlayer));
        set => State.SoundPlayer = value;
    }

    public static ICloudServices CloudServices
    {
        get => State.CloudServices ?? throw NotSet(nameof(CloudServices));
        set => State.CloudServices = value;
    }

    public static IVibrationService Vibration
    {
        get => State.Vibration ?? throw NotSet(nameof(Vibration));
        set => State.Vibration = value;
    }

    public static IAdMediation AdMediation
    {
        get => State.AdMediation ?? throw NotSet(nameof(AdMediation));
        set => State.AdMediation = value;
    }

    public static IReviewService ReviewService
    {
        get => State.ReviewService ?? throw NotSet(nameof(ReviewService));
        set => State.ReviewService = value;
    }

    public static IDeviceInfo Device
    {
        get => State.Device ?? throw NotSet(nameof(Device));
        set => State.Device = value;
    }

    /// <summary>The window the game runs in; none in tests and in hosts without one.</summary>
    public static IGameWindow? Window
    {
        get => State.Window;
        set => State.Window = value;
    }

    private static InvalidOperationException NotSet(string service) =>
        new($"Platform.{service} was not set by the host");
}
