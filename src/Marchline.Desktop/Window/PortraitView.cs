using System.Numerics;

namespace Marchline.Desktop;

/// <summary>
/// The portrait view inside a window of any shape: the largest 9 : 16 rectangle that fits, centred, with bars
/// on the other sides. Its size in pixels is the game's screen; pointer positions are mapped into it.
/// </summary>
public readonly record struct PortraitView(int X, int Y, int Width, int Height)
{
    /// <summary>The portrait shape, width : height.</summary>
    public const int ASPECT_WIDTH = 9;
    public const int ASPECT_HEIGHT = 16;

    /// <summary>
    /// Fits the view into a window. The view is never wider than 9 : 16 (width rounded down, or height rounded
    /// up within the window), so a screen-shape check never takes the reference shape for a wider one.
    /// </summary>
    public static PortraitView Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new PortraitView(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        }
        int width;
        int height;
        if ((long)windowWidth * ASPECT_HEIGHT <= (long)windowHeight * ASPECT_WIDTH)
        {
            // Narrower than portrait: full width, bars above and below.
            width = windowWidth;
            height = (int)Math.Min(windowHeight, ((long)windowWidth * ASPECT_HEIGHT + ASPECT_WIDTH - 1) / ASPECT_WIDTH);
        }
        else
        {
            // Wider: full height, bars left and right.
            height = windowHeight;
            width = (int)Math.Max(1, (long)windowHeight * ASPECT_WIDTH / ASPECT_HEIGHT);
        }
        return new PortraitView((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window pixel position as a position in the view (outside the view when over a bar).</summary>
    public Vector2 ToView(Vector2 windowPosition) => new(windowPosition.X - X, windowPosition.Y - Y);

    public bool Contains(Vector2 windowPosition) =>
        windowPosition.X >= X && windowPosition.X < X + Width && windowPosition.Y >= Y && windowPosition.Y < Y + Height;
}
