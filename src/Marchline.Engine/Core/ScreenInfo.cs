namespace Marchline.Engine;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    private int _deviceWidth;
    private int _deviceHeight;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>
    /// The device's whole screen in pixels (on the desktop, the window), in which the drawing surface sits with
    /// bars around it. The drawing surface's own size when the host has not said otherwise.
    /// </summary>
    public int DeviceWidth
    {
        get => _deviceWidth > 0 ? _deviceWidth : Width;
        set => _deviceWidth = value;
    }

    public int DeviceHeight
    {
        get => _deviceHeight > 0 ? _deviceHeight : Height;
        set => _deviceHeight = value;
    }
}
