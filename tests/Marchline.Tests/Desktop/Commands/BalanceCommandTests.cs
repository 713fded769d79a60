/*
 * Runs the balance command inside the test process and checks its exit code, its error text and
 * the files it writes. The Balance helper passes the arguments through Program.Guarded, as the
 * tests need failures turned into exit codes and messages: 2 for bad usage, 1 for broken content,
 * 0 for success. The long test plays the same small batch three times, compares the CSV files as
 * text, and then reads one of them to check what each bot did with its gold.
 */
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Commands;

[StartsEarly]
public sealed class BalanceCommandTests : GameAppFixture
{
    /// <summary>
    /// Both writers are local, so each call gives back just its own output. The error writer goes
    /// to the command and to Guarded alike, so messages from either end up in Err.
    /// </summary>
    private static (int Code, string Out, string Err) Balance(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Guarded(a => BalanceCommand.Run(a, output, errors), args, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Covers missing options, ranges that start too low, end too high or run backwards, a job
    /// count of 0, and an option this command refuses.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "balance needs --levels, --seeds and --out")]
    [InlineData(new[] { "--levels", "0-3", "--seeds", "1-2", "--out", "d" }, "--levels needs A-B within 1-40")]
    [InlineData(new[] { "--levels", "1-41", "--seeds", "1-2", "--out", "d" }, "--levels needs A-B within 1-40")]
    [InlineData(new[] { "--levels", "1-3", "--seeds", "0-2", "--out", "d" }, "--seeds needs A-B within 1-10000")]
    [InlineData(new[] { "--levels", "1-3", "--seeds", "3-1", "--out", "d" }, "--seeds needs A-B within 1-10000")]
    [InlineData(new[] { "--levels", "1-3", "--seeds", "1-2" }, "balance needs --levels, --seeds and --out")]
    [InlineData(new[] { "--levels", "1-3", "--seeds", "1-2", "--out", "d", "--jobs", "0" }, "unexpected argument \"--jobs\"")]
    [InlineData(new[] { "--levels", "1-3", "--seeds", "1-2", "--out", "d", "--data-dir", "x" }, "balance plays every game on a fresh profile")]
    public void Bad_usage_is_one_line_and_exit_2(string[] args, string message)
    {
        var (code, output, errors) = Balance(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Compared by its start, so the message may go on after the expected text, but the next
        // check holds it to a single line.
        Assert.StartsWith(message, errors, StringComparison.Ordinal);
        Assert.Single(errors.Trim().Split('\n'));
    }

    [Fact]
    public void A_broken_road_fails_with_its_file_and_place_and_writes_nothing()
    {
        // A copy, because the test overwrites one of the road files and the shipped ones must stay
        // intact for other tests.
        var content = ShippedContent.CopyToTemp();
        string outDir = Path.Combine(DataDirectory, "out");
        try
        {
            // The file for level 2 claims to be level 3, so the error must point at $.level. The
            // range 1-2 below takes in this road.
            File.WriteAllText(Path.Combine(content, "Levels/RoadLevel2.json"), "{ \"level\": 3 }");

            var (code, _, errors) = Balance("--levels", "1-2", "--seeds", "1-1", "--out", outDir, "--content-dir", content);

            Assert.Equal(1, code);
            Assert.StartsWith("content error: Levels/RoadLevel2.json: $.level: ", errors, StringComparison.Ordinal);
            // Not even the output directory may exist, so the content has to be checked before
            // anything is created.
            Assert.False(Directory.Exists(outDir));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Two_runs_side_by_side_write_the_same_csv_as_one_run_game_by_game()
    {
        string a = Path.Combine(DataDirectory, "a");
        string b = Path.Combine(DataDirectory, "b");
        string c = Path.Combine(DataDirectory, "c");

        // The first two runs leave the number of jobs to the command and the third sets it to 1,
        // so equal files show that the order in which games finish does not reach the CSV.
        var first = Balance("--levels", "1-2", "--seeds", "1-2", "--out", a);
        var second = Balance("--levels", "1-2", "--seeds", "1-2", "--out", b);
        var oneByOne = Balance("--levels", "1-2", "--seeds", "1-2", "--out", c, "--jobs", "1");

        // The error text serves as the assertion message, so a failed run shows its reason and not
        // just a wrong code.
        Assert.True(first.Code == 0, first.Err);
        Assert.True(second.Code == 0, second.Err);
        Assert.True(oneByOne.Code == 0, oneByOne.Err);
        string csv = File.ReadAllText(Path.Combine(a, BalanceCommand.CSV_FILE));
        Assert.Equal(csv, File.ReadAllText(Path.Combine(b, BalanceCommand.CSV_FILE)));
        Assert.Equal(csv, File.ReadAllText(Path.Combine(c, BalanceCommand.CSV_FILE)));
        // Charts are checked for being readable and of the right size; their pixels are not
        // compared.
        foreach (var chart in BalanceCharts.Files)
        {
            var png = PngImage.Read(Path.Combine(a, chart));
            Assert.Equal((BalanceCharts.WIDTH, BalanceCharts.HEIGHT), (png.Width, png.Height));
        }

        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].Split(',');
        // Splitting at bare commas works as long as no cell holds one. Two levels, two seeds and
        // three bots make 12 rows.
        var rows = lines[1..].Select(l => l.Split(',')).ToList();
        // Looks columns up by header name, so their order may change; a missing name gives index
        // -1 and the test throws.
        string Col(string[] row, string name) => row[Array.IndexOf(header, name)];
        // one row per level, seed and bot, in that order
        Assert.Equal(
            from level in new[] { "1", "2" } from seed in new[] { "1", "2" } from bot in new[] { "steer", "idle", "upgrade" } select $"{level},{seed},{bot}",
            rows.Select(r => $"{Col(r, "level")},{Col(r, "seed")},{Col(r, "bot")}"));
        foreach (var row in rows)
        {
            bool upgrades = Col(row, "bot") == "upgrade";
            int held = int.Parse(Col(row, "gold_held"), System.Globalization.CultureInfo.InvariantCulture);
            int spent = int.Parse(Col(row, "gold_spent"), System.Globalization.CultureInfo.InvariantCulture);
            // Purchases of all four kinds together, since which upgrade the bot picks is not fixed
            // here.
            int bought = new[] { "up_damage", "up_fire_rate", "up_years", "up_people" }
                .Sum(n => int.Parse(Col(row, n), System.Globalization.CultureInfo.InvariantCulture));
            // by the end of level 2 the upgrading bot has bought (it saves on level 1 for the people upgrade,
            // which the first level's home page does not offer); the others never buy
            if (Col(row, "level") == "2" || !upgrades)
            {
                // An equality covers both sides: the upgrading bot must have bought something, the
                // others nothing. Its level 1 rows are left out by the condition above.
                Assert.Equal(upgrades, bought > 0);
                Assert.Equal(upgrades, spent > 0);
            }
            if (upgrades)
            {
                // Buying may take its gold down to 50 but no lower, while the bots that never buy
                // must end with at least 100.
                Assert.True(held >= 50, $"the upgrading bot kept its reserve: {string.Join(',', row)}");
            }
            else
            {
                Assert.True(held >= 100, $"a bot that never buys keeps its gold: {string.Join(',', row)}");
            }
        }
    }
}
