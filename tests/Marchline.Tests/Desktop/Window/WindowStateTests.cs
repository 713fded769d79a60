/*
 * Checks how a window's size and place are chosen and how they survive on disk, without opening a
 * window. The sizing tests hand made-up monitors to a state held in memory. The file tests write
 * into a temporary directory and read it back through Load or Peek. Each instance points Log.Sink
 * at its own error list and Dispose restores the earlier sink, so a test can also assert that
 * nothing was reported.
 */
using System.Text;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Window;

/// <summary>The remembered window: fitted to the desktop it opens on, and kept in its file the safe way.</summary>
public sealed class WindowStateTests : IDisposable
{
    private static readonly MonitorArea FullHd = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed time for Load, so that its result cannot depend on when the test runs.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
    private readonly List<string> _errors = [];
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sink that was in
    /// place before the replacement.
    /// </summary>
    private readonly Action<LogLevel, string>? _previousSink = Log.Sink;

    public WindowStateTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Sink = (level, line) =>
        {
            // Only errors are collected; the tests that expect an empty list still pass when lower
            // levels are logged.
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
    }

    public void Dispose()
    {
        Log.Sink = _previousSink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_default_window_is_portrait_and_fits_a_1080p_screen()
    {
        var state = new WindowState();
        state.FitTo(FullHd, [FullHd]);

        Assert.Equal((540, 960), (state.Width, state.Height));
        // No place was remembered, and fitting does not invent one.
        Assert.Null(state.X);
    }

    // before the window exists only the display's whole area is known; nothing bigger reaches the window library
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(100000, 100000, 1920, 1080, 1080, 1080)]
    [InlineData(32767, 32767, 1280, 1400, 1280, 1280)]
    [InlineData(32767, 100, 1280, 1400, 1280, 320)]
    [InlineData(0, -5, 1920, 1080, 540, 960)]
    [InlineData(100000, 100000, null, null, 8192, 8192)]
    public void The_opening_size_is_held_to_the_display(int width, int height, int? screenWidth, int? screenHeight, int openWidth, int openHeight)
    {
        // Either value missing stands for a display whose size is unknown; the last row shows that
        // 8192 is then the limit for each side.
        var screen = screenWidth is int w && screenHeight is int h ? (w, h) : ((int, int)?)null;

        // Both sides shrink by one factor, so 100000x100000 on a 1920x1080 screen becomes
        // 1080x1080. By the same rule 32767x100 would end about 4 pixels high, and the smallest
        // height lifts it to 320.
        Assert.Equal((openWidth, openHeight), WindowState.OpeningSize(width, height, screen));
    }

    [Theory]
    [InlineData(540, 960, 380, 675)]     // a small laptop: shrunk to fit, still portrait
    [InlineData(3000, 400, 1202, 320)]   // too wide: shrunk in shape, then held to the smallest height
    [InlineData(0, 0, 380, 675)]         // nonsense in the file: the default, fitted
    [InlineData(50, 50, 180, 320)]       // too small to use
    [InlineData(700, 700, 700, 700)]     // any shape that fits is the player's choice
    public void A_remembered_size_is_fitted_to_the_monitor(int width, int height, int fittedWidth, int fittedHeight)
    {
        var state = new WindowState { Width = width, Height = height };
        // For 540x960 the factor is 675 / 960, and 540 times that is about 380. For 3000x400 it is
        // 1202 / 3000, which leaves a height of 160 that is raised to 320. A height of 700 is kept
        // while 960 comes down to 675, so a window that must shrink ends up smaller than the
        // largest one accepted.
        state.FitTo(Laptop, [Laptop]);

        Assert.Equal((fittedWidth, fittedHeight), (state.Width, state.Height));
    }

    [Theory]
    [InlineData(100, 80, true)]
    [InlineData(2500, 300, true)]        // on the second monitor
    [InlineData(1700, 500, true)]        // across both
    [InlineData(3000, 500, true)]        // mostly off the right edge, but its top can still be grabbed
    [InlineData(3150, 500, false)]       // only 50 pixels left on screen
    [InlineData(100, -40, false)]        // the top is above the screen
    [InlineData(100, 1070, false)]       // the top is at the bottom edge
    [InlineData(5000, 300, false)]       // a monitor that is no longer there
    public void A_remembered_place_is_kept_only_where_the_window_can_be_grabbed(int x, int y, bool kept)
    {
        // The monitors meet at x 1920 and the second ends at 3200, so a window at x 3000 shows 200
        // pixels of its width and one at 3150 only 50.
        var second = new MonitorArea(1920, 0, 1280, 1024);
        var state = new WindowState { X = x, Y = y };
        state.FitTo(FullHd, [FullHd, second]);

        // The place is kept or dropped as a whole: with y at -40 the usable x of 100 is forgotten
        // too.
        Assert.Equal(kept ? x : null, state.X);
        Assert.Equal(kept ? y : null, state.Y);
    }

    [Fact]
    public void The_state_is_saved_and_read_back_with_the_previous_file_kept()
    {
        var fs = new DesktopFileSystem(_dir);
        // This first save is what the second one turns into the backup.
        new WindowState { Width = 400, Height = 700, X = 10, Y = 20, Fullscreen = true, VSync = false }.Save(fs);
        Assert.True(new WindowState { Width = 410, Height = 720, X = 11, Y = 21, Msaa = false }.Save(fs));

        var read = WindowState.Load(fs, _clock);

        Assert.Equal((410, 720, 11, 21), (read.Width, read.Height, read.X!.Value, read.Y!.Value));
        // The second state set neither Fullscreen nor VSync, so both read back as defaults;
        // nothing of the first save is merged in.
        Assert.False(read.Fullscreen);
        Assert.True(read.VSync);
        Assert.False(read.Msaa);
        string backup = File.ReadAllText(Path.Combine(_dir, WindowState.FILE_NAME + SafeFile.BACKUP_SUFFIX));
        Assert.Contains("\"width\": 400", backup, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir, WindowState.FILE_NAME + SafeFile.TEMP_SUFFIX)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_member_the_reader_does_not_know_is_named_once_and_the_rest_is_read()
    {
        File.WriteAllText(Path.Combine(_dir, WindowState.FILE_NAME), """{ "width": 600, "Height": 900, "fulscreen": true }""");

        var state = WindowState.Load(new DesktopFileSystem(_dir), _clock);

        // Member names are matched by case, so "Height" is reported as unknown and only the width
        // is taken from the file.
        Assert.Equal((600, false), (state.Width, state.Fullscreen));
        Assert.Single(_errors, l => l.Contains("unknown member \"fulscreen\"", StringComparison.Ordinal));
        Assert.Single(_errors, l => l.Contains("unknown member \"Height\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_has_the_defaults_and_writes_nothing()
    {
        var state = WindowState.Load(new DesktopFileSystem(_dir), _clock);

        Assert.Equal((WindowState.DEFAULT_WIDTH, WindowState.DEFAULT_HEIGHT, false), (state.Width, state.Height, state.Fullscreen));
        // A missing file is an ordinary start: Load reports no error and creates nothing.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_its_backup_used()
    {
        var fs = new DesktopFileSystem(_dir);
        new WindowState { Width = 400, Height = 700 }.Save(fs);
        // The second save pushes 400x700 into the backup. That is why the read below gives 400 and
        // not 500 once the main file is cut short.
        new WindowState { Width = 500, Height = 900 }.Save(fs);
        string path = Path.Combine(_dir, WindowState.FILE_NAME);
        File.WriteAllText(path, "{\"width\": 5");

        var read = WindowState.Load(fs, _clock);

        Assert.Equal((400, 700), (read.Width, read.Height));
        string aside = Assert.Single(Directory.GetFiles(_dir, WindowState.FILE_NAME + SafeFile.DAMAGED_MARK + "*"));
        // The damaged text is kept unchanged under its new name, so it can still be looked at.
        Assert.Equal("{\"width\": 5", File.ReadAllText(aside));
        Assert.NotEmpty(_errors);
    }

    // what is on disk before the read: the file, its backup ("" for missing, "-" for an empty one)
    [Theory]
    [InlineData("{\"width\": 400, \"height\": 700}", "", 400, false)]
    [InlineData("{\"width\": 5", "{\"width\": 410, \"height\": 700}", 410, true)]
    [InlineData("", "{\"width\": 420, \"height\": 700}", 420, true)]
    [InlineData("not json", "-", WindowState.DEFAULT_WIDTH, true)]
    [InlineData("", "", WindowState.DEFAULT_WIDTH, false)]
    public void A_peek_reads_what_a_load_reads_and_changes_nothing_until_the_load(string file, string backup, int width, bool repairs)
    {
        var fs = new DesktopFileSystem(_dir);
        string path = Path.Combine(_dir, WindowState.FILE_NAME);
        if (file.Length > 0)
        {
            File.WriteAllText(path, file);
        }
        if (backup.Length > 0)
        {
            // The empty string already stands for "no backup", so "-" is needed to ask for one
            // that exists but is empty.
            File.WriteAllText(path + SafeFile.BACKUP_SUFFIX, backup == "-" ? "" : backup);
        }
        var before = Snapshot();

        var peeked = WindowState.Peek(fs, out bool repairsPending);

        Assert.Equal((width, repairs), (peeked.Width, repairsPending));
        // Peek may neither touch a file nor log an error, even where it finds damage; it only
        // tells through repairsPending what a load would have to do.
        Assert.Equal(before, Snapshot());
        Assert.Empty(_errors);
        var loaded = WindowState.Load(fs, _clock);
        Assert.Equal(width, loaded.Width);
        // Load must change the directory exactly when Peek announced repairs, so a wrong answer in
        // either direction fails.
        Assert.Equal(repairs, !before.SequenceEqual(Snapshot()));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the files are sorted by name. Tuples compare by
    /// value, which lets two snapshots be compared entry by entry.
    /// </summary>
    private List<(string Name, string Text)> Snapshot() =>
        [.. Directory.GetFiles(_dir).Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f)))];

    [Fact]
    public void With_the_file_and_its_backup_damaged_the_window_opens_at_its_defaults_and_both_are_kept()
    {
        var fs = new DesktopFileSystem(_dir);
        string path = Path.Combine(_dir, WindowState.FILE_NAME);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("not json"));
        // An empty backup is not valid JSON either, so it counts as damaged and is set aside like
        // the main file.
        File.WriteAllBytes(path + SafeFile.BACKUP_SUFFIX, []);

        var read = WindowState.Load(fs, _clock);

        Assert.Equal((WindowState.DEFAULT_WIDTH, WindowState.DEFAULT_HEIGHT), (read.Width, read.Height));
        Assert.Equal(2, Directory.GetFiles(_dir, "*" + SafeFile.DAMAGED_MARK + "*").Length);
    }
}
