namespace Marchline.Desktop;

/// <summary>What the main pass does with the view's depth in one frame (see <see cref="ViewDepth"/>).</summary>
internal readonly record struct DepthPass(bool Clear, bool Half, bool Reversed);

/// <summary>
/// The view's depth kept from frame to frame. Painting a window's view, the main pass writes its depth into one half
/// of the depth range or the other: the low half, or the high half with the nearer the greater. Each full frame writes
/// every pixel of the view (the dome is behind all) into the half the last one did not use, so its depth passes every
/// stale value and needs no clear. What the depth holds between frames: the window cleared it (far everywhere),
/// nothing known (a new view, the naive drawing's own), or the last full frame's in one half.
/// </summary>
internal sealed class ViewDepth
{
    private enum Held
    {
        Cleared,
        Unknown,
        LowHalf,
        HighHalf,
    }

    private Held _held = Held.Unknown;
    private (PortraitView View, int Width, int Height, bool Samples) _of;

    /// <summary>
    /// A frame begins: whether the window cleared the view's depth, and the view it is (its place, the framebuffer's
    /// size, the samples); a depth kept for another view means nothing.
    /// </summary>
    public void Begin(bool cleared, (PortraitView View, int Width, int Height, bool Samples) of)
    {
        if (cleared)
        {
            _held = Held.Cleared;
        }
        else if (of != _of)
        {
            _held = Held.Unknown;
        }
        _of = of;
    }

    /// <summary>
    /// What the main pass does: clear the view's depth first (nothing known; or the naive drawing, which needs it
    /// cleared), and write into a half of the range (<paramref name="halves"/>: the window's depth is kept), which one.
    /// </summary>
    public DepthPass Pass(bool halves, bool naive)
    {
        bool clear = (halves && _held == Held.Unknown) || (naive && _held != Held.Cleared);
        if (clear)
        {
            _held = Held.Cleared;
        }
        bool half = halves && !naive;
        return new DepthPass(clear, half, half && _held == Held.LowHalf);
    }

    /// <summary>The pass is done: it wrote every pixel of the view's depth (a full frame), or only tested it.</summary>
    public void Passed(in DepthPass pass, bool wroteAll)
    {
        if (!pass.Half)
        {
            _held = Held.Unknown;
        }
        else if (wroteAll)
        {
            _held = pass.Reversed ? Held.HighHalf : Held.LowHalf;
        }
    }
}
