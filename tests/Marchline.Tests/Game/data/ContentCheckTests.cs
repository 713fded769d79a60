/*
 * Runs the content check over a temporary copy of the shipped files, which each test may damage
 * freely, and reads the report it returns line by line. The report has a fixed order: the tables,
 * the roads, four single files, three summary checks and a closing line, so many assertions index
 * into it. Other tests compare the check with ContentFiles.Require, which stops at a problem by
 * throwing, and run the command around the check for its output and exit codes.
 */
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

public class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own copy and damage does
    /// not carry over.
    /// </summary>
    private readonly string _content = ShippedContent.CopyToTemp();

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Turns a table path without extension into the relative file name, used both to find the file
    /// on disk and to build the expected report line.
    /// </summary>
    private static string FileOf(string path) => ConfigTables.FileName(path);

    [Fact]
    public void The_shipped_content_passes_with_one_line_per_file_saying_what_it_holds()
    {
        var report = ContentCheck.Run(new ResourceLibrary(_content));

        // On failure the message shows the failing lines, which say more than a bare false.
        Assert.True(report.Ok, string.Join("\n", report.Lines.Where(l => l.StartsWith(ContentCheck.FAIL, StringComparison.Ordinal))));
        // The report follows the order of this list, so position i here is line i there.
        var files = ConfigTables.Files.Select(f => FileOf(f.Path)).ToList();
        // the tables, a line per road, the tips, the links, the wheel's prizes and the font, one each for the roads
        // built, the templates and the computed paths, and the summary
        Assert.Equal(files.Count + RoadContent.LEVEL_COUNT + 4 + 4, report.Lines.Count);
        for (var i = 0; i < files.Count; i++)
        {
            Assert.StartsWith($"{ContentCheck.OK} {files[i]}: ", report.Lines[i], StringComparison.Ordinal);
        }
        Assert.Contains(report.Lines, l => l.Contains("age_config.json: 7 age levels", StringComparison.Ordinal));
        Assert.Contains(report.Lines, l => l.Contains("drone_data.json: 5 drones: Sparrow,", StringComparison.Ordinal));
        Assert.Contains(report.Lines, l => l.Contains("spin_wheel.json: 8 prizes: Gold +50 at 0°,", StringComparison.Ordinal));
        Assert.Contains(report.Lines, l => l.StartsWith($"{ContentCheck.OK} Levels/RoadLevel40.json: ", StringComparison.Ordinal));
        Assert.Contains($"{ContentCheck.OK} Loading/tips.json: ", report.Lines[files.Count + RoadContent.LEVEL_COUNT], StringComparison.Ordinal);
        Assert.Equal($"{ContentCheck.OK} Settings/links.json: 3 links", report.Lines[files.Count + RoadContent.LEVEL_COUNT + 1]);
        Assert.StartsWith($"{ContentCheck.OK} {SpinWheelGiftData.FileName}: ", report.Lines[files.Count + RoadContent.LEVEL_COUNT + 2], StringComparison.Ordinal);
        Assert.Equal($"{ContentCheck.OK} {FontFileCheck.FONT_FILE}: a TrueType font", report.Lines[files.Count + RoadContent.LEVEL_COUNT + 3]);
        // The 4 added files are the tips, links, wheel and font; roads are counted apart.
        Assert.Equal($"content ok: {files.Count + 4} files, {RoadContent.LEVEL_COUNT} roads", report.Lines[^1]);
    }

    [Fact]
    public void Every_broken_file_is_reported_with_its_first_problem_and_the_others_still_pass()
    {
        File.WriteAllText(Path.Combine(_content, FileOf(GameConstants.PATH_CONFIG_PLAYER_STATS)), "[{\"moveSpeed\": 8,\n  \"fireRate\" 100}]");
        // Valid by itself, but 3 steps no longer match the 20 prices, so the price table is the
        // one that fails.
        File.WriteAllText(Path.Combine(_content, FileOf(GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG)), "[0, 1, 2]");
        File.Delete(Path.Combine(_content, FileOf(ConfigTables.PATH_GUN_DATA)));

        var report = ContentCheck.Run(new ResourceLibrary(_content));

        Assert.False(report.Ok);
        // Filtering keeps the report's order, so the three indexes below follow the order of the
        // table list, not the order in which the files were damaged.
        var failed = report.Lines.Where(l => l.StartsWith(ContentCheck.FAIL, StringComparison.Ordinal)).ToList();
        Assert.Equal(3, failed.Count);
        Assert.StartsWith($"{ContentCheck.FAIL} Config/Player/player_stats.json: line 2, byte 14: ", failed[0], StringComparison.Ordinal);
        Assert.StartsWith($"{ContentCheck.FAIL} Config/StatsUpgradeCost/damage_upgrade_cost_config.json: $: holds 20 prices", failed[1], StringComparison.Ordinal);
        Assert.Equal($"{ContentCheck.FAIL} Catalogue/gun_data.json: file: the file is missing", failed[2]);
        // the shortened ladder itself is well formed
        Assert.Contains($"{ContentCheck.OK} Config/StatsBonus/damage_upgrade_config.json: 3 steps", report.Lines[6], StringComparison.Ordinal);
        Assert.StartsWith($"content has errors: 3 of {ConfigTables.Files.Count + 4} files failed", report.Lines[^1], StringComparison.Ordinal);
    }

    // the launch and the check read the same list: what stops the one is named by the other, in the same words
    [Theory]
    [InlineData("Config/Age/age_config.json", "[0, 10, \"twenty\"]")]
    [InlineData("Config/Player/player_stats.json", "[{\"moveSpeed\": 1,")]
    [InlineData("Levels/RoadLevel7.json", "{}")]
    [InlineData("Loading/tips.json", "[\"fine\", 3]")]
    [InlineData("Settings/links.json", "{\"storePage\": \"file:///etc/passwd\", \"privacyPolicy\": \"https://a.example/p\", \"termsAndConditions\": \"https://a.example/t\"}")]
    [InlineData("Catalogue/spin_wheel.json", "[]")]
    [InlineData("Loading/tips.json", "")]
    [InlineData("Loading/tips.json", "[]")]
    [InlineData("Settings/links.json", null)]
    [InlineData("Settings/links.json", "")]
    public void A_file_that_stops_the_launch_fails_the_check_with_the_same_message(string file, string? text)
    {
        // none: the file is missing
        if (text is null)
        {
            File.Delete(Path.Combine(_content, file));
        }
        else
        {
            File.WriteAllText(Path.Combine(_content, file), text);
        }
        // Created after the damage is done, and shared by both calls so that they read the same
        // folder.
        var resources = new ResourceLibrary(_content);

        var launch = Assert.Throws<ConfigException>(() => ContentFiles.Require(resources));
        var report = ContentCheck.Run(resources);

        Assert.StartsWith(file + ": ", launch.Message, StringComparison.Ordinal);
        Assert.False(report.Ok);
        // Matches a whole line: the check must repeat the launch message word for word after its
        // FAIL mark.
        Assert.Contains($"{ContentCheck.FAIL} {launch.Message}", report.Lines);
    }

    [Fact]
    public void The_command_prints_the_report_and_exits_non_zero_on_errors()
    {
        // The good run has to come before the age file is overwritten, since all three runs share
        // one content folder. The exit codes are 0 for good content, 1 for content with errors and
        // 2 for a folder that does not exist.
        var (okCode, okOut) = RunCommand("--content-dir", _content);
        File.WriteAllText(Path.Combine(_content, FileOf(GameConstants.PATH_CONFIG_AGE)), "[0, 10, 5]");
        var (badCode, badOut) = RunCommand("--content-dir", _content);
        var (missingCode, _) = RunCommand("--content-dir", Path.Combine(_content, "nowhere"));

        Assert.Equal(0, okCode);
        Assert.EndsWith($"content ok: {ConfigTables.Files.Count + 4} files, 40 roads", okOut.TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(1, badCode);
        Assert.Contains("FAIL Config/Age/age_config.json: $[2]: ages must ascend", badOut, StringComparison.Ordinal);
        Assert.Equal(2, missingCode);
    }

    /// <summary>
    /// Runs the command in process with both writers captured and returns the standard output
    /// alone. Tuple elements are evaluated from left to right, so the command has finished before
    /// its output is read.
    /// </summary>
    private static (int Code, string Out) RunCommand(params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        return (CheckContentCommand.Run(args, o, e), o.ToString());
    }
}
