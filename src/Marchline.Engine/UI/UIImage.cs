namespace Marchline.Engine;

/// <summary>How a filled picture shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None = 0,

    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 1,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 2,

    /// <summary>A sweep about the centre starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360 = 3,
}

/// <summary>
/// A picture on a UI node, tinted, optionally filled part way (progress bars, radial timers) and greyed out
/// by a strength from 0 (full colour) to 1 (grey), as disabled buttons show.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private bool _raycastTarget = true;
    private float _fillAmount = 1f;
    private float _greyOut;

    public Picture? Picture { get; set; }

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                TouchUI();
            }
        }
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>Which edge (or, for radial fills, which quarter) the fill starts from.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Share of the picture shown, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Radial fills sweep clockwise on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the picture at its own shape inside the rectangle instead of stretched over it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Grey-out strength: 0 shows the picture's colours, 1 shows it in grey.</summary>
    public float GreyOut
    {
        get => _greyOut;
        set => _greyOut = MathUtil.Clamp01(value);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal or vertical fill leaves visible; the whole rectangle
    /// for the other methods (a radial fill is cut by angle when drawn).
    /// </summary>
    public UIRect FilledRect(UIRect rect)
    {
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * _fillAmount;
                return FillOrigin == 1 ? rect with { X = rect.X + rect.Width - w, Width = w } : rect with { Width = w };
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * _fillAmount;
                // canvas units run up, so the bottom is the minimum edge
                return FillOrigin == 1 ? rect with { Y = rect.Y + rect.Height - h, Height = h } : rect with { Height = h };
            }
            default:
                return rect;
        }
    }

    /// <summary>Sizes the element to the picture's own pixel size.</summary>
    public void SetNativeSize()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null && Picture is { Width: > 0, Height: > 0 } p)
        {
            rt.SetSize(new System.Numerics.Vector2(p.Width, p.Height));
        }
    }
}
