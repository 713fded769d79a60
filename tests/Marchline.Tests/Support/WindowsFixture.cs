using Marchline.Engine;
using Marchline.Game;
namespace Marchline.Tests;

/// <summary>
/// The main screen with the wheel, the settings, the pause panel and the back key, a click sound to hear, the
/// save written to a data directory of its own, and a window that records what the game asks of it.
/// </summary>
public abstract class WindowsFixture : ScreensFixture
{
    private readonly DataDir _dir = new();

    protected WindowsFixture()
    {
        Platform.FileSystem = _dir.FileSystem;
        DataGameSave.CheckInit();
        var sounds = World.CreateNode("Sounds").AddComponent<Sounds>();
        sounds.Sfx_Btn_Click = new AudioClip("Sfx_Btn_Click");
        sounds.Sfx_Coin = new AudioClip("Sfx_Coin");
        Links = new LinkDevice();
        Platform.Device = Links;
        Window = new FakeWindow();
        Platform.Window = Window;
        Pause = PausePanel.Create(World);
        Back = World.CreateNode(nameof(BackKey)).AddComponent<BackKey>();
        Progress.currentLevel = 2;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
    }

    internal LinkDevice Links { get; }

    internal FakeWindow Window { get; }

    protected PausePanel Pause { get; }

    protected BackKey Back { get; }

    /// <summary>The save as the file holds it now.</summary>
    protected DataGameModel Saved => DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dir.Path, DataGameSave.DATA_LOCAL_NAME)))!;

    protected bool SaveExists => File.Exists(Path.Combine(_dir.Path, DataGameSave.DATA_LOCAL_NAME));

    /// <summary>The click sounds heard so far.</summary>
    protected int Clicks => Sound.Calls.Count(c => c.StartsWith("sound Sfx_Btn_Click", StringComparison.Ordinal));

    protected void PressBack()
    {
        World.Input.PressAction(BackKey.BACK);
        World.Step(FRAME);
    }

    protected PopupSpinWheel OpenWheel()
    {
        Tap(ScreensContent.SPIN_WHEEL_BUTTON);
        Run(0.6f);
        return PopupSpinWheel.Instance!;
    }

    protected PopupSettings OpenSettings()
    {
        Tap(ScreensContent.SETTINGS_BUTTON);
        Run(0.4f);
        return PopupSettings.Instance!;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            _dir.Dispose();
        }
    }
}

/// <summary>A device whose opened links are written down.</summary>
internal sealed class LinkDevice : IDeviceInfo
{
    public List<string> Opened { get; } = [];

    public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    public string DeviceModel => "test";

    public string DeviceUniqueIdentifier => "test";

    public string ApplicationVersion => "9.8.7";

    public void OpenUrl(string url) => Opened.Add(url);
}

/// <summary>A window that keeps its switches and counts close requests.</summary>
internal sealed class FakeWindow : IGameWindow
{
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    public bool AntiAliasing { get; set; } = true;

    public int CloseRequests { get; private set; }

    public void RequestClose() => CloseRequests++;
}
