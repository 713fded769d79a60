namespace Marchline.Game;

/// <summary>
/// The screen's shape class, set once while the game loads (by <see cref="FitResoLoading"/>) and read by the
/// layout components. At most one flag is set; none means the 16 : 9 reference shape. The flags live in the
/// game's context.
/// </summary>
public static class FitReso
{
    public static bool IS_245_9 { get => GameContext.Current.Screen.IS_245_9; set => GameContext.Current.Screen.IS_245_9 = value; }

    public static bool IS_9_18 { get => GameContext.Current.Screen.IS_9_18; set => GameContext.Current.Screen.IS_9_18 = value; }

    public static bool IS_185_9 { get => GameContext.Current.Screen.IS_185_9; set => GameContext.Current.Screen.IS_185_9 = value; }

    public static bool IS_21_9 { get => GameContext.Current.Screen.IS_21_9; set => GameContext.Current.Screen.IS_21_9 = value; }

    public static bool IS_195_9 { get => GameContext.Current.Screen.IS_195_9; set => GameContext.Current.Screen.IS_195_9 = value; }

    public static bool IS_IHONE_X { get => GameContext.Current.Screen.IS_IHONE_X; set => GameContext.Current.Screen.IS_IHONE_X = value; }

    public static bool IS_IPHONE_5S_BELOW { get => GameContext.Current.Screen.IS_IPHONE_5S_BELOW; set => GameContext.Current.Screen.IS_IPHONE_5S_BELOW = value; }

    public static bool IS_IPAD { get => GameContext.Current.Screen.IS_IPAD; set => GameContext.Current.Screen.IS_IPAD = value; }

    public static bool IS_TABLET_10_INCH { get => GameContext.Current.Screen.IS_TABLET_10_INCH; set => GameContext.Current.Screen.IS_TABLET_10_INCH = value; }

    public static bool IS_TABLET_7_INCH { get => GameContext.Current.Screen.IS_TABLET_7_INCH; set => GameContext.Current.Screen.IS_TABLET_7_INCH = value; }


    /// <summary>One of the tablet classes is set.</summary>
    public static bool IsTablet => IS_TABLET_10_INCH || IS_IPAD || IS_TABLET_7_INCH;
}
