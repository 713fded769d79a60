namespace Marchline.Game;

/// <summary>
/// The platform services the game uses, set by the host (the desktop executable, or a test) at start-up.
/// Reading a service that was never set is a wiring fault and says which one.
/// </summary>
public static class Platform
{
    private static IFileSystem? _fileSystem;
    private static IKeyValueStore? _keyValueStore;
    private static ISoundPlayer? _soundPlayer;
    private static ICloudServices? _cloudServices;
    private static IVibrationService? _vibration;
    private static IAdMediation? _adMediation;
    private static IReviewService? _reviewService;
    private static IDeviceInfo? _device;

    public static IFileSystem FileSystem
    {
        get => _fileSystem ?? throw NotSet(nameof(FileSystem));
        set => _fileSystem = value;
    }

    public static IKeyValueStore KeyValueStore
    {
        get => _keyValueStore ?? throw NotSet(nameof(KeyValueStore));
        set => _keyValueStore = value;
    }

    public static ISoundPlayer SoundPlayer
    {
        get => _soundPlayer ?? throw NotSet(nameof(SoundPlayer));
        set => _soundPlayer = value;
    }

    public static ICloudServices CloudServices
    {
        get => _cloudServices ?? throw NotSet(nameof(CloudServices));
        set => _cloudServices = value;
    }

    public static IVibrationService Vibration
    {
        get => _vibration ?? throw NotSet(nameof(Vibration));
        set => _vibration = value;
    }

    public static IAdMediation AdMediation
    {
        get => _adMediation ?? throw NotSet(nameof(AdMediation));
        set => _adMediation = value;
    }

    public static IReviewService ReviewService
    {
        get => _reviewService ?? throw NotSet(nameof(ReviewService));
        set => _reviewService = value;
    }

    public static IDeviceInfo Device
    {
        get => _device ?? throw NotSet(nameof(Device));
        set => _device = value;
    }

    private static InvalidOperationException NotSet(string service) =>
        new($"Platform.{service} was not set by the host");
}
