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
        Skip.If(OperatingSystem.IsWindows(), "Unix paths");
        string root = DataDirectory.UserDataRoot(false, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home, "/unused");

        Assert.Equal(expected, root);
    }

    [Fact]
    public void Elsewhere_the_system_data_folder_is_used()
    {
        Assert.Equal("/sys/data", DataDirectory.UserDataRoot(true, _ => "/xdg", "/home/ann", "/sys/data"));
        Assert.Throws<UnusableDirectoryException>(() => DataDirectory.UserDataRoot(false, _ => null, "", ""));
    }

    [Fact]
    public void The_data_directory_is_created_when_missing()
    {
        string parent = Path.Combine(Path.GetTempPath(), "marchline-dir-" + Guid.NewGuid().ToString("N"));
        try
        {
            string wanted = Path.Combine(parent, "a", "b");

            string resolved = AppOptions.Parse(["--data-dir", wanted]).ResolveDataDirectory();

            Assert.Equal(Path.GetFullPath(wanted), resolved);
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/d", "play" }, "/d", null, new[] { "play" }, null)]
    [InlineData(new[] { "save-loop", "--data-dir=/d", "--content-dir", "/c", "--count", "3" }, "/d", "/c", new[] { "save-loop", "--count", "3" }, null)]
    [InlineData(new[] { "--content-dir=/c" }, null, "/c", new string[0], null)]
    [InlineData(new[] { "--data-dir" }, null, null, new string[0], "--data-dir needs a directory")]
    [InlineData(new[] { "--data-dir=" }, null, null, new string[0], "--data-dir needs a directory")]
    [InlineData(new[] { "--data-dir", "--content-dir", "/c" }, null, null, new string[0], "--data-dir needs a directory")]
    [InlineData(new[] { "--data-directory", "/d" }, null, null, new[] { "--data-directory", "/d" }, null)]
    public void Shared_options_are_taken_out_of_the_arguments(string[] args, string? dataDir, string? contentDir, string[] rest, string? error)
    {
        AppOptions options = AppOptions.Parse(args);

        Assert.Equal(error, options.Error);
        if (error is null)
        {
            Assert.Equal(dataDir, options.DataDir);
            Assert.Equal(contentDir, options.ContentDir);
            Assert.Equal(rest, options.Arguments);
        }
    }

    [Fact]
    public void Content_defaults_to_the_folder_beside_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AppOptions.Parse([]).ResolveContentDirectory());
        Assert.Equal(Path.GetFullPath("/c/x"), AppOptions.Parse(["--content-dir", "/c/x"]).ResolveContentDirectory());
    }
}
