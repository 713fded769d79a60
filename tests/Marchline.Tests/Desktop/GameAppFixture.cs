using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop;

/// <summary>The real file system, counting the writes that reach the save file.</summary>
internal sealed class SaveCounter(IFileSystem inner) : IFileSystem
{
    private int _saves;

    /// <summary>Saves on the disk so far, once the writes handed to the background writer are done.</summary>
    public int Saves
    {
        get
        {
            DataGameSave.Flush();
            return Volatile.Read(ref _saves);
        }
    }

    public string PersistentDataPath => inner.PersistentDataPath;

    public bool Exists(string path) => inner.Exists(path);

    public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

    public void WriteAllBytes(string path, byte[] bytes)
    {
        Count(path);
        inner.WriteAllBytes(path, bytes);
    }

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public void WriteAndFlush(string path, byte[] bytes) => inner.WriteAndFlush(path, bytes);

    public void Replace(string sourcePath, string destinationPath, string? backupPath)
    {
        Count(destinationPath);
        inner.Replace(sourcePath, destinationPath, backupPath);
    }

    public void MoveAside(string path, string newPath) => inner.MoveAside(path, newPath);

    private void Count(string path)
    {
        if (Path.GetFileName(path) == DataGameSave.DATA_LOCAL_NAME)
        {
            Interlocked.Increment(ref _saves);
        }
    }
}

/// <summary>
/// A headless game as the desktop puts it together, in a fresh data directory over the shipped content, with
/// a game context of its own.
/// </summary>
public abstract class GameAppFixture : GameFixture, IDisposable
{
    protected GameAppFixture()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "marchline-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
    }

    protected string DataDirectory { get; }

    protected string SavePath => Path.Combine(DataDirectory, DataGameSave.DATA_LOCAL_NAME);

    internal GameApp Start(SceneName first = SceneName.Loading) => GameApp.Start(new GameAppOptions
    {
        DataDirectory = DataDirectory,
        ContentDirectory = ShippedContent.Root,
        Window = false,
        Seed = 7,
        Clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)),
        FirstScene = first,
    });

    /// <summary>The save's writes from now on are counted.</summary>
    internal static SaveCounter CountSaves()
    {
        var counter = new SaveCounter(Platform.FileSystem);
        Platform.FileSystem = counter;
        return counter;
    }

    internal static void Run(GameApp app, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime.FRAME - 1e-3f);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(app.Step());
        }
    }

    public new void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
