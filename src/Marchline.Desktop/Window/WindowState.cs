using System.Text.Json;
using System.Text.Json.Serialization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window as the player left it (its windowed size and place, and whether it was fullscreen) and the two
/// drawing choices that must be made before the window opens. Kept in "window.json" in the data directory.
/// </summary>
public sealed class WindowState
{
    public const string FILE_NAME = "window.json";

    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    // Room for the taskbar and the title bar when the default size must shrink to fit a small screen.
    private const float SCREEN_SHARE = 0.88f;

    // How much of the window's top must lie on some monitor for a saved place to be used again.
    private const int GRIP_WIDTH = 96;
    private const int GRIP_HEIGHT = 24;

    /// <summary>Windowed size in screen pixels (kept while fullscreen, to come back to).</summary>
    public int Width { get; set; } = DEFAULT_WIDTH;

    public int Height { get; set; } = DEFAULT_HEIGHT;

    /// <summary>Windowed top-left corner; none lets the system place the window.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    /// <summary>Borderless fullscreen.</summary>
    public bool Fullscreen { get; set; }

    [JsonPropertyName("vsync")]
    public bool VSync { get; set; } = true;

    /// <summary>4× multisampling: smoother edges, at a cost on software drivers.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>The largest window side ever asked of the window library, whatever the screen says.</summary>
    public const int MAX_SIDE = 8192;

    public WindowState Clone() => (WindowState)MemberwiseClone();

    /// <summary>
    /// The size to open the window at, before the monitors can be asked: the stored one held to
    /// <paramref name="screen"/> (the display's whole area, when known) and to <see cref="MAX_SIDE"/>, keeping its
    /// shape; the defaults for a size that is missing or not positive. <see cref="FitTo"/> then fits it to the monitor.
    /// </summary>
    public static (int Width, int Height) OpeningSize(int width, int height, (int Width, int Height)? screen)
    {
        if (width <= 0 || height <= 0)
        {
            (width, height) = (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        }
        int maxWidth = Math.Max(MIN_WIDTH, Math.Min(MAX_SIDE, screen?.Width ?? MAX_SIDE));
        int maxHeight = Math.Max(MIN_HEIGHT, Math.Min(MAX_SIDE, screen?.Height ?? MAX_SIDE));
        if (width > maxWidth || height > maxHeight)
        {
            double k = Math.Min((double)maxWidth / width, (double)maxHeight / height);
            width = (int)(width * k);
            height = (int)(height * k);
        }
        return (Math.Max(MIN_WIDTH, width), Math.Max(MIN_HEIGHT, height));
    }

    /// <summary>
    /// Makes the state usable on this desktop: a size that is missing, too small or larger than the monitor is
    /// replaced or held to it, and a place where the title bar would be off every monitor is dropped.
    /// <paramref name="primary"/> is the monitor the window opens on; <paramref name="monitors"/> all of them.
    /// </summary>
    public void FitTo(MonitorArea primary, IReadOnlyList<MonitorArea> monitors)
    {
        if (Width <= 0 || Height <= 0)
        {
            Width = DEFAULT_WIDTH;
            Height = DEFAULT_HEIGHT;
        }
        if (primary.Width > 0 && primary.Height > 0)
        {
            int maxWidth = Math.Max(MIN_WIDTH, primary.Width);
            int maxHeight = Math.Max(MIN_HEIGHT, primary.Height);
            if (Width > maxWidth || Height > maxHeight)
            {
                // Keep the shape, shrink to fit a share of the screen.
                float k = Math.Min(maxWidth * SCREEN_SHARE / Width, maxHeight * SCREEN_SHARE / Height);
                Width = (int)(Width * k);
                Height = (int)(Height * k);
            }
        }
        Width = Math.Max(Width, MIN_WIDTH);
        Height = Math.Max(Height, MIN_HEIGHT);
        if (X is int x && Y is int y && !TitleBarVisible(x, y, monitors))
        {
            X = null;
            Y = null;
        }
        if (X is null != Y is null)
        {
            X = null;
            Y = null;
        }
    }

    // The top strip of the window must lie on one monitor, wide enough to grab it.
    private bool TitleBarVisible(int x, int y, IReadOnlyList<MonitorArea> monitors)
    {
        int grip = Math.Min(GRIP_WIDTH, Width);
        foreach (var m in monitors)
        {
            int overlap = Math.Min(x + Width, m.X + m.Width) - Math.Max(x, m.X);
            if (overlap >= grip && y >= m.Y && y + GRIP_HEIGHT <= m.Y + m.Height)
            {
                return true;
            }
        }
        return false;
    }

    // ---------- the file ----------

    /// <summary>
    /// Reads the state from the data directory; the defaults on a first start, and also when the file and its
    /// backup are damaged (they are set aside, never deleted).
    /// </summary>
    public static WindowState Load(IFileSystem fileSystem, IClock clock)
    {
        string path = Path.Combine(fileSystem.PersistentDataPath, FILE_NAME);
        var state = SafeFile.Load(fileSystem, path, Parse, clock, out SafeLoadResult result);
        if (result == SafeLoadResult.Damaged)
        {
            Log.Error($"{path} could not be read: the window opens at its default size");
        }
        return state ?? new WindowState();
    }

    /// <summary>
    /// The state <see cref="Load"/> would give, with nothing in the data directory changed (a window opened while the
    /// content is still being checked: a launch stopped by a broken file writes nothing). When
    /// <paramref name="repairsPending"/>, a later <see cref="Load"/> sets the damaged file aside or puts the backup back.
    /// </summary>
    public static WindowState Peek(IFileSystem fileSystem, out bool repairsPending)
    {
        string path = Path.Combine(fileSystem.PersistentDataPath, FILE_NAME);
        var state = SafeFile.Peek(fileSystem, path, Parse, out SafeLoadResult result);
        repairsPending = result is SafeLoadResult.RestoredFromBackup or SafeLoadResult.Damaged;
        return state ?? new WindowState();
    }

    /// <summary>Writes the state atomically, keeping the previous file as the backup. False (logged) on failure.</summary>
    public bool Save(IFileSystem fileSystem)
    {
        string path = Path.Combine(fileSystem.PersistentDataPath, FILE_NAME);
        return SafeFile.Write(fileSystem, path, JsonSerializer.SerializeToUtf8Bytes(this, WindowStateJsonContext.Default.WindowState));
    }

    private static readonly string[] Members = ["width", "height", "x", "y", "fullscreen", "vsync", "msaa"];

    private static WindowState? Parse(byte[] bytes)
    {
        var state = JsonSerializer.Deserialize(bytes, WindowStateJsonContext.Default.WindowState);
        // the reader skips what it does not know: say so, once per member, so a misspelt one is found
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(Members, member.Name) < 0)
                {
                    Log.Error($"{FILE_NAME}: unknown member \"{member.Name}\" is ignored");
                }
            }
        }
        return state;
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJsonContext : JsonSerializerContext;
