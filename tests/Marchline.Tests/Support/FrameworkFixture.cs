using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A game world with a 1080 × 1920 screen, the UI event system, the framework's templates and window layers,
/// the click and coin sounds, and a device whose network can be switched off.
/// </summary>
public abstract class FrameworkFixture : GameFixture
{
    protected FrameworkFixture()
    {
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        UIEvents = UIEventSystem.Install(World);
        UiContent.Register(World.Resources);
        UiLayers.EnsureWindowLayers(World);
        var sounds = World.CreateNode("Sounds").AddComponent<Sounds>();
        sounds.Sfx_Btn_Click = new AudioClip("Sfx_Btn_Click");
        sounds.Sfx_Coin = new AudioClip("Sfx_Coin");
        Platform.Device = Device;
    }

    internal UIEventSystem UIEvents { get; }

    internal FakeDevice Device { get; } = new();

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s.</summary>
    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(FRAME);
        }
    }

    protected void PointerAt(bool down, Vector2 screen)
    {
        World.Input.SetPointer(down, screen);
        World.Step(FRAME);
    }

    protected static Vector2 CentreOf(Node node) => node.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>Presses and releases on the centre of <paramref name="node"/>, one frame each.</summary>
    protected void Tap(Node node)
    {
        var at = CentreOf(node);
        PointerAt(true, at);
        PointerAt(false, at);
    }

    /// <summary>Simple full-screen element with a picture that takes touches.</summary>
    protected RectTransform Element(string name, Node parent, Vector2 size, Vector2 position = default)
    {
        var rect = World.CreateNode(name, parent).AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), size, position);
        rect.Node.AddComponent<UIImage>();
        return rect;
    }
}

/// <summary>A device whose network state a test sets.</summary>
internal sealed class FakeDevice : IDeviceInfo
{
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string DeviceModel => "test";

    public string DeviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";

    public string ApplicationVersion => "1.0.0";

    public List<string> OpenedUrls { get; } = [];

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
