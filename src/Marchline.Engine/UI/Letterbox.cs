namespace Marchline.Engine;

/// <summary>
/// Where a portrait game sits in a window of any shape. Screens up to <see cref="DefaultMaxAspect"/> wide
/// (phones and tablets, width over height) are used whole; wider windows get a centred pillar of that aspect
/// with bars at the sides. The window draws the game into the same rectangle, so UI and world line up.
/// </summary>
public static class Letterbox
{
    /// <summary>The widest shape the layouts are authored for: a 3:4 tablet.</summary>
    public const float DefaultMaxAspect = 3f / 4f;

    /// <summary>The game's area of a <paramref name="width"/> × <paramref name="height"/> pixel screen; maxAspect ≤ 0 means no limit.</summary>
    public static UIRect Viewport(int width, int height, float maxAspect = DefaultMaxAspect)
    {
        if (width <= 0 || height <= 0)
        {
            return new UIRect(0f, 0f, Math.Max(width, 0), Math.Max(height, 0));
        }
        if (maxAspect <= 0f || (float)width / height <= maxAspect)
        {
            return new UIRect(0f, 0f, width, height);
        }
        // whole pixels, so the bars do not shimmer as the window is resized
        float w = MathF.Round(height * maxAspect);
        float x = MathF.Floor((width - w) * 0.5f);
        return new UIRect(x, 0f, w, height);
    }
}
