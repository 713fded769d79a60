using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The inline icons of label texts, by their index in the icon sheet: 0 a gold coin, 1 a diamond, 2 the
/// division sign, 3 the rewarded-video badge, 4 a soldier, 5 a shopping bag, 6 a prize wheel, 7 a gear. Drawn
/// from shapes, so they are sharp at any size.
/// </summary>
internal static class Icons
{
    public const int COIN = 0;
    public const int DIAMOND = 1;
    public const int DIVIDE = 2;
    public const int ADS = 3;
    public const int SOLDIER = 4;
    public const int BAG = 5;
    public const int WHEEL = 6;
    public const int GEAR = 7;

    private static readonly RColor CoinEdge = new(214, 140, 16, 255);
    private static readonly RColor CoinFace = new(255, 204, 48, 255);
    private static readonly RColor CoinShine = new(255, 240, 170, 255);
    private static readonly RColor GemDark = new(40, 150, 230, 255);
    private static readonly RColor GemLight = new(130, 225, 255, 255);
    private static readonly RColor AdBack = new(255, 128, 32, 255);
    private static readonly RColor White = new(255, 255, 255, 255);
    private static readonly RColor Ink = new(34, 38, 64, 255);
    private static readonly RColor Helmet = new(92, 124, 64, 255);
    private static readonly RColor Skin = new(246, 206, 160, 255);
    private static readonly RColor BagBody = new(255, 244, 226, 255);
    private static readonly RColor BagFold = new(236, 214, 186, 255);
    private static readonly RColor[] WheelSectors =
    [
        new(236, 64, 52, 255), new(255, 196, 40, 255), new(64, 184, 84, 255), new(54, 132, 226, 255),
        new(236, 64, 52, 255), new(255, 196, 40, 255), new(64, 184, 84, 255), new(54, 132, 226, 255),
    ];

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
            case SOLDIER:
                Soldier(c, s * 0.5f, a);
                break;
            case BAG:
                Bag(c, s * 0.5f, a);
                break;
            case WHEEL:
                Wheel(c, s * 0.5f, a);
                break;
            case GEAR:
                Gear(c, s * 0.5f, a);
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

    /// <summary>A soldier from the chest up: helmeted head over square shoulders.</summary>
    public static void Soldier(Vector2 c, float r, byte alpha)
    {
        var body = new Rectangle(c.X - r * 0.72f, c.Y + r * 0.18f, r * 1.44f, r * 0.82f);
        Raylib.DrawRectangleRounded(body, 0.45f, 6, Fade(Helmet, alpha));
        Raylib.DrawCircleV(new Vector2(c.X, c.Y - r * 0.2f), r * 0.4f, Fade(Skin, alpha));
        // the helmet: a dome over the head with a brim
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y - r * 0.3f), r * 0.48f, 180f, 360f, 12, Fade(Helmet, alpha));
        Raylib.DrawRectangleV(new Vector2(c.X - r * 0.58f, c.Y - r * 0.34f), new Vector2(r * 1.16f, r * 0.12f), Fade(Helmet, alpha));
    }

    /// <summary>A shopping bag: a folded top, a body and a handle.</summary>
    public static void Bag(Vector2 c, float r, byte alpha)
    {
        Raylib.DrawRing(new Vector2(c.X, c.Y - r * 0.42f), r * 0.3f, r * 0.44f, 180f, 360f, 12, Fade(BagBody, alpha));
        var body = new Rectangle(c.X - r * 0.8f, c.Y - r * 0.42f, r * 1.6f, r * 1.4f);
        Raylib.DrawRectangleRounded(body, 0.2f, 6, Fade(BagBody, alpha));
        Raylib.DrawRectangleV(new Vector2(body.X, body.Y), new Vector2(body.Width, r * 0.26f), Fade(BagFold, alpha));
        Raylib.DrawCircleV(new Vector2(c.X - r * 0.36f, c.Y - r * 0.06f), r * 0.09f, Fade(Ink, alpha));
        Raylib.DrawCircleV(new Vector2(c.X + r * 0.36f, c.Y - r * 0.06f), r * 0.09f, Fade(Ink, alpha));
    }

    /// <summary>A prize wheel: coloured sectors in a white rim round a hub, a pointer on top.</summary>
    public static void Wheel(Vector2 c, float r, byte alpha)
    {
        Raylib.DrawCircleV(c, r * 0.92f, Fade(White, alpha));
        for (int i = 0; i < WheelSectors.Length; i++)
        {
            float from = i * 45f;
            Raylib.DrawCircleSector(c, r * 0.8f, from, from + 45f, 6, Fade(WheelSectors[i], alpha));
        }
        Raylib.DrawCircleV(c, r * 0.2f, Fade(White, alpha));
        Raylib.DrawCircleV(c, r * 0.11f, Fade(Ink, alpha));
        Raylib.DrawTriangle(new Vector2(c.X - r * 0.2f, c.Y - r), new Vector2(c.X, c.Y - r * 0.66f), new Vector2(c.X + r * 0.2f, c.Y - r),
            Fade(Ink, alpha));
    }

    /// <summary>A gear: eight teeth round a wheel with a hole.</summary>
    public static void Gear(Vector2 c, float r, byte alpha)
    {
        var tooth = Fade(White, alpha);
        // four bars through the middle make the eight teeth
        for (int i = 0; i < 4; i++)
        {
            var box = new Rectangle(c.X, c.Y, r * 0.4f, r * 1.9f);
            Raylib.DrawRectanglePro(box, new Vector2(box.Width * 0.5f, box.Height * 0.5f), i * 45f, tooth);
        }
        Raylib.DrawCircleV(c, r * 0.7f, tooth);
        Raylib.DrawCircleV(c, r * 0.3f, Fade(Ink, alpha));
    }

    internal static RColor Fade(RColor c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));
}
