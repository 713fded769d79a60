using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Classifies the screen's shape once, when it is created in the loading scene, and sets at most one flag of
/// <see cref="FitReso"/>. Old small phones are told apart by their model; every other device by its aspect.
/// </summary>
public sealed class FitResoLoading : Component
{
    /// <summary>Models of the phones with the small 4-inch screens.</summary>
    public static readonly IReadOnlyList<string> SmallPhoneModels =
        ["iPhone6,1", "iPhone6,2", "iPhone5,3", "iPhone5,4", "iPhone5,1", "iPhone5,2", "iPhone4,1"];

    protected override void Awake()
    {
        var screen = World.Screen;
        Classify(screen.DeviceWidth, screen.DeviceHeight, Platform.Device.DeviceModel);
    }

    /// <summary>Sets the class of a screen of <paramref name="width"/> × <paramref name="height"/> on a device of <paramref name="model"/>.</summary>
    public static void Classify(int width, int height, string model)
    {
        if (width <= 0 || height <= 0)
        {
            // a window with no area yet (minimised at launch) has no shape to tell; keep the reference layout
            Log.Error($"aspect : unknown ({width} x {height})");
            return;
        }
        float aspect = (float)width / height;
        Log.Error("aspect : " + aspect.ToString(CultureInfo.InvariantCulture));
        foreach (var small in SmallPhoneModels)
        {
            if (string.Equals(model, small, StringComparison.Ordinal))
            {
                FitReso.IS_IPHONE_5S_BELOW = true;
                return;
            }
        }
        if (aspect < 0.37f)
        {
            FitReso.IS_245_9 = true;
        }
        else if (aspect <= 0.43f)
        {
            FitReso.IS_21_9 = true;
        }
        else if (aspect <= 0.47f)
        {
            FitReso.IS_195_9 = true;
        }
        else if (aspect <= 0.49f)
        {
            FitReso.IS_185_9 = true;
        }
        else if (aspect <= 0.54f)
        {
            FitReso.IS_9_18 = true;
        }
        else if (aspect <= 0.5625f)
        {
            // the 16 : 9 reference shape: no class
        }
        else if (aspect <= 0.625f)
        {
            FitReso.IS_TABLET_7_INCH = true;
        }
        else if (aspect <= 0.7f)
        {
            FitReso.IS_TABLET_10_INCH = true;
        }
        else
        {
            FitReso.IS_IPAD = true;
        }
    }
}
