namespace Marchline.Game;

/// <summary>
/// The screen's shape class, set once while the game loads (by <see cref="FitResoLoading"/>) and read by the
/// layout components. At most one flag is set; none means the 16 : 9 reference shape.
/// </summary>
public static class FitReso
{
    public static bool IS_245_9;
    public static bool IS_9_18;
    public static bool IS_185_9;
    public static bool IS_21_9;
    public static bool IS_195_9;
    public static bool IS_IHONE_X;
    public static bool IS_IPHONE_5S_BELOW;
    public static bool IS_IPAD;
    public static bool IS_TABLET_10_INCH;
    public static bool IS_TABLET_7_INCH;

    /// <summary>One of the tablet classes is set.</summary>
    public static bool IsTablet => IS_TABLET_10_INCH || IS_IPAD || IS_TABLET_7_INCH;

    /// <summary>Every flag back to false, as at launch.</summary>
    internal static void ResetForTests()
    {
        IS_245_9 = false;
        IS_9_18 = false;
        IS_185_9 = false;
        IS_21_9 = false;
        IS_195_9 = false;
        IS_IHONE_X = false;
        IS_IPHONE_5S_BELOW = false;
        IS_IPAD = false;
        IS_TABLET_10_INCH = false;
        IS_TABLET_7_INCH = false;
    }
}
