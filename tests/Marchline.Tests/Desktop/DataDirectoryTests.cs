/*
 * Checks how the desktop program settles its directories and reads the options that name them.
 * UserDataRoot is given its environment lookup, home and system folder as arguments, so its rules
 * are tested without touching the real environment. AppOptions then turns a given or missing path
 * into a full one, and ToolCommandLine supplies the values for those options from the arguments.
 */
using Marchline.Desktop;

namespace Marchline.Tests.Desktop;

/// <summary>Where the data directory is, and the shared command-line options.</summary>
public sealed class DataDirectoryTests
{
    [SkippableTheory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share")]
    public void On_Linux_the_XDG_rule_decides(string? xdgDataHome, string home, string expected)
    {
        // The expected values are written with forward slashes and rooted at "/", which holds only
        // on Unix.
        Skip.If(OperatingSystem.IsWindows(), "Unix paths");
        // The lookup answers for XDG_DATA_HOME alone, and "/unused" would show up in the result if
        // the system folder were picked by mistake. Null, empty and relative values all fall back
        // to .local/share under the home.
        string root = DataDirectory.UserDataRoot(false, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home, "/unused");

        Assert.Equal(expected, root);
    }

    [Fact]
    public void Elsewhere_the_system_data_folder_is_used()
    {
        // With true as first argument the system folder wins even though the lookup offers "/xdg"
        // for any name.
        Assert.Equal("/sys/data", DataDirectory.UserDataRoot(true, _ => "/xdg", "/home/ann", "/sys/data"));
        // No variable and an empty home leave nothing to build a path from, so the call throws
        // instead of returning a relative path.
        Assert.Throws<UnusableDirectoryException>(() => DataDirectory.UserDataRoot(false, _ => null, "", ""));
    }

    [Fact]
    public void The_data_directory_is_created_when_missing()
    {
        string parent = Path.Combine(Path.GetTempPath(), "marchline-dir-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the parent nor "a" exists yet, so the whole chain has to be created, not
            // just the last folder.
            string wanted = Path.Combine(parent, "a", "b");

            string resolved = new AppOptions(wanted).ResolveDataDirectory();

            Assert.Equal(Path.GetFullPath(wanted), resolved);
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/d", "play" }, "play", "/d", null, null)]
    [InlineData(new[] { "save-loop", "--data-dir=/d", "--content-dir", "/c", "--count", "3" }, "save-loop", "/d", "/c", null)]
    [InlineData(new[] { "--content-dir", "/c", "simulate", "--levels", "1-2", "--data-dir", "/d" }, "simulate", "/d", "/c", null)]
    [InlineData(new[] { "--content-dir=/c" }, "Marchline", null, "/c", null)]
    [InlineData(new[] { "play", "--data-dir", "@d" }, "play", "@d", null, null)]
    [InlineData(new[] { "--data-dir" }, "Marchline", null, null, "--data-dir needs a directory")]
    [InlineData(new[] { "--data-dir=" }, "Marchline", null, null, "--data-dir needs a directory")]
    // an empty value must not take the command's name for the directory
    [InlineData(new[] { "--data-dir=", "simulate" }, null, null, null, "--data-dir needs a directory")]
    [InlineData(new[] { "--data-dir", "--content-dir", "/c" }, "Marchline", null, null, "--data-dir needs a directory")]
    [InlineData(new[] { "simulate", "--content-dir" }, "simulate", null, null, "--content-dir needs a directory")]
    [InlineData(new[] { "--data-directory", "/d" }, "Marchline", null, null, "unknown option \"--data-directory\"; did you mean --data-dir?")]
    public void Shared_options_are_read_before_or_after_the_command(string[] args, string? command, string? dataDir, string? contentDir, string? problem)
    {
        var cli = ToolCommandLine.Create();

        var (result, found) = cli.Read(args);

        Assert.Equal(problem, found);
        if (problem is null)
        {
            var options = cli.Shared(result);
            Assert.Equal(command, result.CommandResult.Command.Name);
            Assert.Equal(dataDir, options.DataDir);
            Assert.Equal(contentDir, options.ContentDir);
        }
    }

    [Fact]
    public void Content_defaults_to_the_folder_beside_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), new AppOptions().ResolveContentDirectory());
        // A given directory is made absolute but need not exist: nothing here creates "/c/x".
        Assert.Equal(Path.GetFullPath("/c/x"), new AppOptions(contentDir: "/c/x").ResolveContentDirectory());
    }
}
