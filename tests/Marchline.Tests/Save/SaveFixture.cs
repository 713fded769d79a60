using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Save;

/// <summary>
/// A fresh data directory in a temp folder, wired as the game's file system, with a fixed clock in UTC and
/// the log captured. Disposing restores the statics and deletes the folder.
/// </summary>
internal sealed class SaveFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    private readonly Action<LogLevel, string>? _previousSink;

    public SaveFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "marchline-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        FileSystem = new DesktopFileSystem(Directory);
        Platform.FileSystem = FileSystem;
        DataGameSave.ResetForTests();
        DataGameSave.Clock = Clock;
        DataGameSave.LocalTimeZone = TimeZoneInfo.Utc;
        _previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Lines)
            {
                Lines.Add((level, message));
            }
        };
    }

    public string Directory { get; }

    public DesktopFileSystem FileSystem { get; }

    public ManualClock Clock { get; } = new(Start);

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public string SavePath => Path.Combine(Directory, DataGameSave.DATA_LOCAL_NAME);

    public string BackupPath => SavePath + SafeFile.BACKUP_SUFFIX;

    /// <summary>Forgets the loaded model and loads again, as a new run of the game would.</summary>
    public DataGameModel Relaunch()
    {
        DataGameSave.ResetForTests();
        DataGameSave.CheckInit();
        return DataGameSave.data;
    }

    /// <summary>Files set aside as damaged, by name.</summary>
    public string[] SetAside(string fileName = DataGameSave.DATA_LOCAL_NAME) =>
        [.. System.IO.Directory.GetFiles(Directory, fileName + SafeFile.DAMAGED_MARK + "*").Order(StringComparer.Ordinal)];

    public bool Logged(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Sink = _previousSink;
        DataGameSave.ResetForTests();
        DataGameSave.Clock = null;
        DataGameSave.LocalTimeZone = TimeZoneInfo.Local;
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
