using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The keys a script presses, by the window library's key names without their prefix ("A", "LEFT",
/// "ESCAPE", "KP_ENTER"), and what a press of each means to the game: the same named actions and steering
/// that the keyboard gives a player.
/// </summary>
public static class ScriptKeys
{
    /// <summary>The key of that name, or none.</summary>
    public static KeyboardKey? Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string plain = name.Replace("_", "", StringComparison.Ordinal);
        // names only: the enumeration would also take a number
        if (plain.Length == 0 || !char.IsLetter(plain[0]))
        {
            return null;
        }
        return Enum.TryParse(plain, ignoreCase: true, out KeyboardKey key) && Enum.IsDefined(key) ? key : null;
    }

    /// <summary>
    /// Gives one frame's press of <paramref name="key"/> to <paramref name="input"/>; returns the steering it
    /// holds for that frame (−1, 0, 1).
    /// </summary>
    public static float Press(KeyboardKey key, PointerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (key)
        {
            case KeyboardKey.Enter:
            case KeyboardKey.KpEnter:
            case KeyboardKey.Space:
                input.PressAction(InputActions.CONFIRM);
                return 0f;
            case KeyboardKey.Escape:
                input.PressAction(InputActions.BACK);
                return 0f;
            case KeyboardKey.Tab:
            case KeyboardKey.Down:
                input.PressAction(InputActions.NEXT);
                return 0f;
            case KeyboardKey.Up:
                input.PressAction(InputActions.PREVIOUS);
                return 0f;
            case KeyboardKey.Left:
            case KeyboardKey.A:
                input.PressAction(InputActions.LEFT);
                return -1f;
            case KeyboardKey.Right:
            case KeyboardKey.D:
                input.PressAction(InputActions.RIGHT);
                return 1f;
            default:
                return 0f;
        }
    }
}
