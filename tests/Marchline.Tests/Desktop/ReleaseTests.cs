/*
 * Checks what ships with a release: the version number and the window and executable icons. The
 * version is read from the project file in the source tree, then compared with the value the
 * game's code reports and with what a started process prints. The icon tests work on bytes in
 * memory and need neither a window nor a file.
 */
using System.Xml.Linq;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop;

/// <summary>What a release build carries: one version everywhere, and the icon.</summary>
public sealed class ReleaseTests
{
    [Fact]
    public async Task The_version_comes_from_the_project_file_and_the_executable_prints_it()
    {
        string project = Path.Combine(RepoRoot(), "src", "Marchline.Desktop", "Marchline.Desktop.csproj");
        // SingleOrDefault throws on a second Version element, so the project file has to stay the
        // one place with one number.
        string? declared = XDocument.Load(project).Descendants("Version").SingleOrDefault()?.Value;
        Assert.False(string.IsNullOrEmpty(declared), "the desktop project declares the game's Version");
        Assert.Equal(declared, DesktopDeviceInfo.Version);

        using var process = DesktopProcess.Start("--version");
        // Both streams are read from the start, before the wait, because a child that fills an
        // unread pipe would block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(DesktopProcess.Timeout), DesktopProcess.StopAndRead(process, output, errors));
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        Assert.Equal(declared, (await output).Trim());
    }

    [Theory]
    [InlineData(WindowIcon.WINDOW_SIZE)]
    [InlineData(WindowIcon.SIZE)]
    public void The_icon_is_a_rounded_square_with_clear_corners_and_a_solid_middle(int size)
    {
        byte[] rgba = WindowIcon.Draw(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // Four bytes a pixel, with alpha as the last of them.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 2, 3 * size / 4));
        // not one flat colour: sky, road and figures differ
        Assert.NotEqual(rgba[(size / 8 * size + size / 2) * 4 + 2], rgba[(7 * size / 8 * size + size / 8 + 4) * 4 + 2]);
    }

    [Fact]
    public void The_windows_icon_wraps_the_png_behind_one_directory_entry()
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        byte[] ico = WindowIcon.IcoOf(png, 256);
        // The header says type 1 (icon) with one entry. The last two bytes are the entry's width
        // and height, where 0 stands for 256 because 256 does not fit in a byte.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 1, 0, 0, 0 }, ico[..8]);
        Assert.Equal(png.Length, BitConverter.ToInt32(ico, 14));
        // The picture starts right after the 6-byte header and the single 16-byte entry.
        Assert.Equal(22, BitConverter.ToInt32(ico, 18));
        Assert.Equal(png, ico[22..]);
    }

    /// <summary>
    /// Climbs from the folder the tests run in until it meets the solution file, so it does not
    /// depend on the build configuration or the depth of the output folder.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marchline.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
