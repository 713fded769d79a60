/*
 * Gives a test a uniquely named temporary folder with a desktop file system over it, and removes
 * the folder on dispose.
 */
using Marchline.Desktop;

namespace Marchline.Tests;

/// <summary>A data directory of its own in the temp folder, deleted afterwards.</summary>
internal sealed class DataDir : IDisposable
{
    public DataDir()
    {
        // System.IO.Path is written out because the Path property hides the type's name here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marchline-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        FileSystem = new DesktopFileSystem(Path);
    }

    public string Path { get; }

    public DesktopFileSystem FileSystem { get; }

    public string SettingsFile => System.IO.Path.Combine(Path, DesktopSettings.FILE_NAME);

    public void WriteSettings(string json) => File.WriteAllText(SettingsFile, json);

    public void Dispose()
    {
        // An IOException while deleting, such as from a file still open, does not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
