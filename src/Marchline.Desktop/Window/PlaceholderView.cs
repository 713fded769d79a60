using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// What the window shows until the game's scene is drawn: a sky, a road running away, the title, and a mark
/// where the pointer is held (so the letterbox's pointer mapping can be seen at work).
/// </summary>
public sealed class PlaceholderView(World world)
{
    public static readonly RColor Sky = new(112, 182, 236, 255);
    public static readonly RColor Ground = new(96, 170, 88, 255);
    public static readonly RColor Road = new(86, 92, 108, 255);
    public static readonly RColor Title = new(255, 255, 255, 255);
    public static readonly RColor Mark = new(255, 214, 64, 255);

    /// <summary>Where the horizon lies, as a share of the view's height from the top.</summary>
    public const float HORIZON = 0.42f;

    private readonly World _world = world ?? throw new ArgumentNullException(nameof(world));

    public void Draw(PortraitView view)
    {
        float x = view.X;
        float y = view.Y;
        float w = view.Width;
        float h = view.Height;
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Sky);
        float horizon = y + h * HORIZON;
        Raylib.DrawRectangleV(new Vector2(x, horizon), new Vector2(w, h - h * HORIZON), Ground);
        // The road narrows towards the horizon (counter-clockwise corners).
        var nearLeft = new Vector2(x + w * 0.12f, y + h);
        var nearRight = new Vector2(x + w * 0.88f, y + h);
        var farLeft = new Vector2(x + w * 0.44f, horizon);
        var farRight = new Vector2(x + w * 0.56f, horizon);
        Raylib.DrawTriangle(farLeft, nearLeft, nearRight, Road);
        Raylib.DrawTriangle(farLeft, nearRight, farRight, Road);

        int titleSize = Math.Max(10, (int)(h * 0.07f));
        int titleWidth = Raylib.MeasureText(GameWindow.TITLE, titleSize);
        Raylib.DrawText(GameWindow.TITLE, view.X + (view.Width - titleWidth) / 2, view.Y + (int)(h * 0.16f), titleSize, Title);

        var input = _world.Input;
        if (input.IsDown)
        {
            Raylib.DrawCircleV(new Vector2(x, y) + input.Position, Math.Max(4f, w * 0.03f), Mark);
        }
    }
}
