using System.Numerics;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The game's icon, drawn in code: a road running into a blue sky with a column of green soldiers on it and a
/// gold gate ahead. The same pixels go to the window, to the Linux desktop entry's PNG and to the Windows icon.
/// </summary>
public static class WindowIcon
{
    /// <summary>The size the files are written at.</summary>
    public const int SIZE = 256;

    /// <summary>The window's own, small enough to draw in a blink at start-up (window managers scale it anyway).</summary>
    public const int WINDOW_SIZE = 64;

    private const int SUPERSAMPLE = 4;

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square, edges smoothed.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        float step = 1f / SUPERSAMPLE;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SUPERSAMPLE; sy++)
                {
                    for (int sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        // the icon is drawn in a unit square, y down
                        var p = new Vector2((x + (sx + 0.5f) * step) / size, (y + (sy + 0.5f) * step) / size);
                        Vector4 c = Sample(p);
                        // premultiplied, so the transparent corners do not darken the edge
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= SUPERSAMPLE * SUPERSAMPLE;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0f ? sum.X / a : 0f);
                pixels[i + 1] = ToByte(a > 0f ? sum.Y / a : 0f);
                pixels[i + 2] = ToByte(a > 0f ? sum.Z / a : 0f);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>Gives the open window its icon, drawn by <see cref="Draw"/> at <see cref="WINDOW_SIZE"/>.</summary>
    public static void Apply(byte[] pixels)
    {
        var image = ToImage(pixels, WINDOW_SIZE);
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the icon as "<paramref name="pngPath"/>" and, when asked, as a Windows icon holding that PNG.</summary>
    public static void Export(string pngPath, string? icoPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage(Draw(SIZE), SIZE);
        try
        {
            if (!Raylib.ExportImage(image, pngPath))
            {
                throw new IOException($"could not write {pngPath}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (icoPath is not null)
        {
            File.WriteAllBytes(icoPath, IcoOf(File.ReadAllBytes(pngPath), SIZE));
        }
    }

    /// <summary>A Windows icon file with one image stored as PNG (read by every Windows since Vista).</summary>
    public static byte[] IcoOf(byte[] png, int size)
    {
        ArgumentNullException.ThrowIfNull(png);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);        // reserved
        w.Write((ushort)1);        // an icon
        w.Write((ushort)1);        // one image
        w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0);          // no palette
        w.Write((byte)0);
        w.Write((ushort)1);        // colour planes
        w.Write((ushort)32);       // bits per pixel
        w.Write(png.Length);
        w.Write(6 + 16);           // the image follows the one directory entry
        w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    private static unsafe Image ToImage(byte[] pixels, int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        fixed (byte* source = pixels)
        {
            Buffer.MemoryCopy(source, image.Data, pixels.Length, pixels.Length);
        }
        return image;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static readonly Vector4 SkyTop = Rgb(52, 118, 214);
    private static readonly Vector4 SkyLow = Rgb(170, 214, 250);
    private static readonly Vector4 Grass = Rgb(86, 168, 72);
    private static readonly Vector4 Road = Rgb(92, 96, 110);
    private static readonly Vector4 Stripe = Rgb(240, 240, 232);
    private static readonly Vector4 Gate = Rgb(250, 196, 48);
    private static readonly Vector4 Soldier = Rgb(40, 150, 60);
    private static readonly Vector4 Skin = Rgb(250, 208, 170);
    private static readonly Vector4 Outline = Rgb(24, 36, 52);

    private const float HORIZON = 0.42f;

    // one point of the icon; later layers cover earlier ones
    private static Vector4 Sample(Vector2 p)
    {
        // a rounded square, the shape desktops expect
        if (RoundedBoxDistance(p, new Vector2(0.5f), new Vector2(0.47f), 0.16f) > 0f)
        {
            return Vector4.Zero;
        }
        Vector4 c = p.Y < HORIZON ? Vector4.Lerp(SkyTop, SkyLow, p.Y / HORIZON) : Grass;

        // the road narrows to the horizon
        float depth = (p.Y - HORIZON) / (1f - HORIZON);
        if (p.Y >= HORIZON)
        {
            float half = 0.05f + 0.42f * depth;
            if (MathF.Abs(p.X - 0.5f) < half)
            {
                c = Road;
                float stripeHalf = 0.006f + 0.018f * depth;
                if (MathF.Abs(p.X - 0.5f) < stripeHalf && MathF.Sin(depth * 30f) > 0f)
                {
                    c = Stripe;
                }
            }
        }

        // the gold gate's two posts and its bar, far up the road
        if (InBox(p, 0.36f, 0.30f, 0.385f, 0.50f) || InBox(p, 0.615f, 0.30f, 0.64f, 0.50f) || InBox(p, 0.36f, 0.30f, 0.64f, 0.345f))
        {
            c = Gate;
        }

        // three rows of soldiers, the nearest largest
        c = Row(p, c, 0.62f, 0.11f, 3);
        c = Row(p, c, 0.76f, 0.14f, 3);
        c = Row(p, c, 0.92f, 0.17f, 2);
        return c;
    }

    private static Vector4 Row(Vector2 p, Vector4 c, float footY, float height, int count)
    {
        float gap = height * 0.95f;
        float start = 0.5f - gap * (count - 1) / 2f;
        for (int i = 0; i < count; i++)
        {
            c = Figure(p, c, new Vector2(start + gap * i, footY), height);
        }
        return c;
    }

    // a soldier: a rounded body with an outline and a head
    private static Vector4 Figure(Vector2 p, Vector4 c, Vector2 foot, float height)
    {
        float w = height * 0.42f;
        var bodyCentre = new Vector2(foot.X, foot.Y - height * 0.35f);
        var bodyHalf = new Vector2(w * 0.5f, height * 0.35f);
        var head = new Vector2(foot.X, foot.Y - height * 0.82f);
        float headR = height * 0.17f;
        float line = height * 0.07f;
        float body = RoundedBoxDistance(p, bodyCentre, bodyHalf, w * 0.4f);
        float headD = Vector2.Distance(p, head) - headR;
        if (body < 0f)
        {
            return body > -line ? Outline : Soldier;
        }
        if (headD < 0f)
        {
            return headD > -line ? Outline : Skin;
        }
        if (body < line || headD < line)
        {
            return Outline;
        }
        return c;
    }

    private static bool InBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static float RoundedBoxDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
