using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The wheel's prize symbols, drawn from shapes into a square of <c>size</c> pixels (y down) on a clear
/// background, each with a dark edge so it reads on a light sector and a dark card alike.
/// </summary>
internal static class PrizeSymbols
{
    private static readonly RColor Edge = new(40, 28, 20, 255);
    private static readonly RColor CoinRim = new(206, 132, 18, 255);
    private static readonly RColor CoinSide = new(232, 160, 28, 255);
    private static readonly RColor CoinTop = new(255, 206, 56, 255);
    private static readonly RColor CoinShine = new(255, 240, 170, 255);
    private static readonly RColor Brass = new(232, 176, 56, 255);
    private static readonly RColor BrassDark = new(176, 120, 30, 255);
    private static readonly RColor Copper = new(214, 104, 48, 255);
    private static readonly RColor Burst = new(236, 60, 40, 255);
    private static readonly RColor BurstInner = new(255, 170, 40, 255);
    private static readonly RColor BurstCore = new(255, 236, 140, 255);
    private static readonly RColor Streak = new(120, 200, 255, 255);

    /// <summary>Gold: three stacks of coins with two coins stood up in front.</summary>
    public static void CoinPile(int size)
    {
        float s = size / 256f;
        Stack(new Vector2(78f, 178f) * s, 4, s);
        Stack(new Vector2(178f, 178f) * s, 3, s);
        Stack(new Vector2(128f, 150f) * s, 6, s);
        Standing(new Vector2(92f, 196f) * s, 40f * s);
        Standing(new Vector2(168f, 202f) * s, 36f * s);
    }

    // flat coins, bottom first: each a rim seen edge-on under a lighter face
    private static void Stack(Vector2 bottom, int coins, float s)
    {
        float rx = 46f * s;
        float ry = 17f * s;
        float step = 13f * s;
        for (int i = 0; i < coins; i++)
        {
            var c = bottom - new Vector2(0f, i * step);
            Ellipse(c + new Vector2(0f, 5f * s), rx + 3f * s, ry + 3f * s, Edge);
            Raylib.DrawRectangleV(new Vector2(c.X - rx - 3f * s, c.Y - 1f), new Vector2((rx + 3f * s) * 2f, 6f * s + 1f), Edge);
            Ellipse(c + new Vector2(0f, 5f * s), rx, ry, CoinRim);
            Raylib.DrawRectangleV(new Vector2(c.X - rx, c.Y), new Vector2(rx * 2f, 5f * s), CoinSide);
            Ellipse(c, rx + 3f * s, ry + 3f * s, Edge);
            Ellipse(c, rx, ry, CoinTop);
        }
        var top = bottom - new Vector2(0f, (coins - 1) * step);
        Ellipse(top, rx * 0.6f, ry * 0.6f, CoinRim);
        Ellipse(top - new Vector2(0f, 1.5f * s), rx * 0.55f, ry * 0.5f, CoinTop);
    }

    private static void Standing(Vector2 c, float r)
    {
        Raylib.DrawCircleV(c, r + 4f, Edge);
        Raylib.DrawCircleV(c, r, CoinRim);
        Raylib.DrawCircleV(c, r * 0.8f, CoinTop);
        Raylib.DrawRectangleV(new Vector2(c.X - r * 0.12f, c.Y - r * 0.45f), new Vector2(r * 0.24f, r * 0.9f), CoinRim);
        Raylib.DrawCircleV(new Vector2(c.X - r * 0.4f, c.Y - r * 0.4f), r * 0.15f, CoinShine);
    }

    /// <summary>Damage: a bullet nose-up in front of a red burst.</summary>
    public static void Damage(int size)
    {
        float s = size / 256f;
        var c = new Vector2(128f, 128f) * s;
        Star(c, 124f * s, 80f * s, 12, 0f, Edge);
        Star(c, 116f * s, 74f * s, 12, 0f, Burst);
        Star(c, 84f * s, 54f * s, 12, 15f, BurstInner);
        Raylib.DrawCircleV(c, 46f * s, BurstCore);
        Bullet(c + new Vector2(0f, 6f * s), new Vector2(0f, -1f), 150f * s, 46f * s, s);
    }

    /// <summary>Fire rate: three bullets flying to the right with speed streaks behind them.</summary>
    public static void FireRate(int size)
    {
        float s = size / 256f;
        for (int i = 0; i < 3; i++)
        {
            float y = (66f + i * 62f) * s;
            float x = (i == 1 ? 150f : 128f) * s;
            float length = 104f * s;
            float streak = (i == 1 ? 118f : 92f) * s;
            var back = x - length * 0.5f;
            Rounded(new Rectangle(back - streak - 6f * s, y - 9f * s, streak, 18f * s), Edge);
            Rounded(new Rectangle(back - streak - 2f * s, y - 5f * s, streak - 8f * s, 10f * s), Streak);
            Bullet(new Vector2(x, y), new Vector2(1f, 0f), length, 40f * s, s);
        }
    }

    // A cartridge of `length` along `along` (a unit axis), centred on `c`: a brass case with a rim and a
    // copper rounded nose, edged in dark.
    private static void Bullet(Vector2 c, Vector2 along, float length, float thickness, float s)
    {
        var across = new Vector2(-along.Y, along.X);
        float e = 5f * s;
        float caseLength = length * 0.6f;
        var back = c - along * (length * 0.5f);
        var noseBase = back + along * caseLength;
        float noseLength = length - caseLength;
        // the edge first, a little larger
        Quad(back - along * e, noseBase, across, thickness * 0.5f + e, Edge);
        Nose(noseBase, along, across, thickness * 0.5f + e, noseLength + e, Edge);
        Quad(back, noseBase, across, thickness * 0.5f, Brass);
        Quad(back, back + along * (length * 0.1f), across, thickness * 0.5f + 2f * s, BrassDark);
        Quad(back + along * (length * 0.16f), noseBase, across, thickness * 0.12f, new RColor(255, 226, 140, 255), offset: -thickness * 0.22f);
        Nose(noseBase, along, across, thickness * 0.5f, noseLength, Copper);
    }

    private static void Quad(Vector2 from, Vector2 to, Vector2 across, float half, RColor colour, float offset = 0f)
    {
        var shift = across * offset;
        var a = from + across * half + shift;
        var b = from - across * half + shift;
        var c = to - across * half + shift;
        var d = to + across * half + shift;
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, d, colour);
    }

    // a rounded point: a fan from the base across to the tip
    private static void Nose(Vector2 baseCentre, Vector2 along, Vector2 across, float half, float length, RColor colour)
    {
        const int steps = 12;
        var previous = baseCentre + across * half;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps * MathF.PI;
            // half an ellipse: round at the tip, as wide as the case at its base
            var next = baseCentre + across * (MathF.Cos(t) * half) + along * (MathF.Sin(t) * length);
            Raylib.DrawTriangle(baseCentre, previous, next, colour);
            previous = next;
        }
    }

    private static void Star(Vector2 c, float outer, float inner, int points, float turnDegrees, RColor colour)
    {
        float turn = turnDegrees * MathF.PI / 180f;
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = turn + i * MathF.PI / points;
            float a1 = turn + (i + 1) * MathF.PI / points;
            float r0 = i % 2 == 0 ? outer : inner;
            float r1 = i % 2 == 0 ? inner : outer;
            Raylib.DrawTriangle(c, c + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * r0, c + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * r1, colour);
        }
    }

    private static void Ellipse(Vector2 c, float rx, float ry, RColor colour)
    {
        const int steps = 36;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * MathF.Tau / steps;
            float a1 = (i + 1) * MathF.Tau / steps;
            Raylib.DrawTriangle(c, c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), colour);
        }
    }

    private static void Rounded(Rectangle r, RColor colour) => Raylib.DrawRectangleRounded(r, 1f, 6, colour);
}
