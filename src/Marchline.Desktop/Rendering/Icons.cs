using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The inline icons of label texts, by their index in the icon sheet: 0 a gold coin, 1 a diamond, 2 the
/// division sign, 3 the rewarded-video badge. Drawn from shapes, so they are sharp at any size.
/// </summary>
internal static class Icons
{
    public const int COIN = 0;
    public const int DIAMOND = 1;
    public const int DIVIDE = 2;
    public const int ADS = 3;

    private static readonly RColor CoinEdge = new(214, 140, 16, 255);
    private static readonly RColor CoinFace = new(255, 204, 48, 255);
    private static readonly RColor CoinShine = new(255, 240, 170, 255);
    private static readonly RColor GemDark = new(40, 150, 230, 255);
    private static readonly RColor GemLight = new(130, 225, 255, 255);
    private static readonly RColor AdBack = new(255, 128, 32, 255);
    private static readonly RColor White = new(255, 255, 255, 255);

    /// <summary>Draws icon <paramref name="index"/> in <paramref name="box"/>; the text's colour gives its opacity (and the division sign's colour).</summary>
    public static void Draw(int index, Rectangle box, RColor textColour, GameFont font)
    {
        float s = MathF.Min(box.Width, box.Height) * 0.86f;
        var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        byte a = textColour.A;
        switch (index)
        {
            case COIN:
                Coin(c, s * 0.5f, a);
                break;
            case DIAMOND:
                Diamond(c, s * 0.5f, a);
                break;
            case DIVIDE:
                font.DrawCentered("\u00F7", c, box.Height, textColour, textColour, false);
                break;
            case ADS:
                Ads(c, s * 0.5f, a);
                break;
            default:
                Raylib.DrawCircleV(c, s * 0.3f, textColour);
                break;
        }
    }

    public static void Coin(Vector2 c, float r, byte alpha)
    {
        Raylib.DrawCircleV(c, r, Fade(CoinEdge, alpha));
        Raylib.DrawCircleV(c, r * 0.8f, Fade(CoinFace, alpha));
        Raylib.DrawRectangleV(new Vector2(c.X - r * 0.12f, c.Y - r * 0.45f), new Vector2(r * 0.24f, r * 0.9f), Fade(CoinEdge, alpha));
        Raylib.DrawCircleV(new Vector2(c.X - r * 0.38f, c.Y - r * 0.38f), r * 0.16f, Fade(CoinShine, alpha));
    }

    public static void Diamond(Vector2 c, float r, byte alpha)
    {
        var top = new Vector2(c.X, c.Y - r);
        var bottom = new Vector2(c.X, c.Y + r);
        var left = new Vector2(c.X - r * 0.8f, c.Y - r * 0.2f);
        var right = new Vector2(c.X + r * 0.8f, c.Y - r * 0.2f);
        Raylib.DrawTriangle(left, bottom, right, Fade(GemDark, alpha));
        Raylib.DrawTriangle(top, left, right, Fade(GemLight, alpha));
    }

    public static void Ads(Vector2 c, float r, byte alpha)
    {
        var back = new Rectangle(c.X - r, c.Y - r * 0.72f, r * 2f, r * 1.44f);
        Raylib.DrawRectangleRounded(back, 0.35f, 6, Fade(AdBack, alpha));
        var p1 = new Vector2(c.X - r * 0.3f, c.Y - r * 0.42f);
        var p2 = new Vector2(c.X - r * 0.3f, c.Y + r * 0.42f);
        var p3 = new Vector2(c.X + r * 0.45f, c.Y);
        Raylib.DrawTriangle(p1, p2, p3, Fade(White, alpha));
    }

    internal static RColor Fade(RColor c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));
}
