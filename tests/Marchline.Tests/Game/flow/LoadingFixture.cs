using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

/// <summary>The device a test plays on: its model and version are the test's to choose.</summary>
internal sealed class TestDevice : IDeviceInfo
{
    public string DeviceModel { get; set; } = "Test Machine";

    public string DeviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";

    public string ApplicationVersion { get; set; } = "2.4.1";

    public NetworkReachability InternetReachability => NetworkReachability.NotReachable;

    public List<string> Opened { get; } = [];

    public void OpenUrl(string url) => Opened.Add(url);
}

/// <summary>
/// A world with the shipped content, preferences in a temporary data directory, a test device, the screen-shape
/// flags cleared, and both scenes registered; the gameplay scene is a marker that counts its loads.
/// </summary>
public abstract class LoadingFixture : GameFixture, IDisposable
{
    private readonly string _dataDirectory;

    protected LoadingFixture()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "marchline-loading-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        var files = new DesktopFileSystem(_dataDirectory);
        Platform.FileSystem = files;
        Prefs = new DesktopKeyValueStore(files, World.Clock);
        Platform.KeyValueStore = Prefs;
        Platform.Device = Device;
        World.Resources.ContentRoot = ShippedContent.Root;
        World.RegisterScene(Scenes.NameOf(SceneName.Loading), LoadingSceneBuilder.Build);
        World.RegisterScene(Scenes.NameOf(SceneName.Gameplay), w =>
        {
            GameplayLoads++;
            w.CreateNode(GameplayMarker);
        });
    }

    protected const string GameplayMarker = "Gameplay Marker";

    internal TestDevice Device { get; } = new();

    internal DesktopKeyValueStore Prefs { get; }

    protected int GameplayLoads { get; private set; }

    protected LoadingScene Loading => LoadingScene.Instance ?? throw new InvalidOperationException("no loading scene");

    protected void LoadLoadingScene() => World.LoadScene(Scenes.NameOf(SceneName.Loading));

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    protected void Frames(float seconds, float frame = FRAME)
    {
        int n = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < n; i++)
        {
            World.Step(frame);
        }
    }

    public new void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
