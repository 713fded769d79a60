using Marchline.Engine;

namespace Marchline.Game;

/// <summary>On a tablet-shaped screen, makes the canvas on its node scale by the screen's height alone.</summary>
public sealed class FitResoCanvasIpad : Component
{
    protected override void Start()
    {
        if (FitReso.IS_TABLET_10_INCH || FitReso.IS_IPAD || FitReso.IS_TABLET_7_INCH)
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null)
            {
                canvas.MatchWidthOrHeight = 1f;
            }
        }
    }
}
