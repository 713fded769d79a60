namespace Marchline.Game;

/// <summary>
/// The platform services the game uses, set by the host (the desktop executable, or a test) at start-up.
/// Reading a service that was never set is a wiring fault and says which one.
/// </summary>
public static class Platform
{
    private static IFileSystem? _fileSystem;
    private static IKeyValueStore? _keyValueStore;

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

    private static InvalidOperationException NotSet(string service) =>
        new($"Platform.{service} was not set by the host");
}
