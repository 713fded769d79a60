using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A game of its own (a fresh context) over a fresh data directory in a temp folder, wired as the game's file
/// system, with a fixed clock in UTC and the log captured. Disposing leaves the context and deletes the folder.
/// </summary>
internal sealed class SaveFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    private readonly GameContext.Scope _scope;

    public SaveFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "marchline-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        FileSystem = new DesktopFileSystem(Directory);
        _scope = GameContext.Enter(new GameContext());
        Wire();
    }

    public string Directory { get; }

    public DesktopFileSystem FileSystem { get; }

    public ManualClock Clock { get; } = new(Start);

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public string SavePath => Path.Combine(Directory, DataGameSave.DATA_LOCAL_NAME);

    public string BackupPath => SavePath + SafeFile.BACKUP_SUFFIX;

    /// <summary>
    /// Loads again in a new game (a fresh context wired as the one before: the same file system, clock and
    /// zone), as a new run of the game would.
    /// </summary>
    public DataGameModel Relaunch()
    {
        var files = Platform.FileSystem;
        var zone = DataGameSave.LocalTimeZone;
        // left with the first scope on dispose
        _ = GameContext.Enter(new GameContext());
        Wire(files, zone);
        DataGameSave.CheckInit();
        return DataGameSave.data;
    }

    private void Wire(IFileSystem? files = null, TimeZoneInfo? zone = null)
    {
        Platform.FileSystem = files ?? FileSystem;
        DataGameSave.Clock = Clock;
        DataGameSave.LocalTimeZone = zone ?? TimeZoneInfo.Utc;
        Log.Sink = (level, message) =>
        {
            lock (Lines)
            {
                Lines.Add((level, message));
            }
        };
    }

    /// <summary>Files set aside as damaged, by name.</summary>
    public string[] SetAside(string fileName = DataGameSave.DATA_LOCAL_NAME) =>
        [.. System.IO.Directory.GetFiles(Directory, fileName + SafeFile.DAMAGED_MARK + "*").Order(StringComparer.Ordinal)];

    public bool Logged(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        _scope.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
