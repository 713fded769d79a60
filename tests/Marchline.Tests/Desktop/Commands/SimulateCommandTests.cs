/*
 * Checks the simulate command's output: one JSON line per level followed by a summary line, plus
 * its refusals and its content error. Simulate calls the command in-process for the output and
 * usage tests, while the broken-content test goes through Program.Guarded to see the message a
 * user would get. The seeds test starts child processes instead, because it compares complete runs
 * made one by one with a single run that plays the seeds side by side.
 */
using System.Text.Json;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Commands;

public sealed class SimulateCommandTests : GameAppFixture
{
    /// <summary>
    /// Tuple elements are evaluated from left to right, so Run has finished before either writer is
    /// read. Moving the code to the end of the tuple would return empty texts.
    /// </summary>
    private (int Code, string Out, string Err) Simulate(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        return (SimulateCommand.Run(args, output, errors), output.ToString(), errors.ToString());
    }

    [Fact]
    public void It_prints_one_line_per_level_and_a_summary_that_adds_them_up()
    {
        var (code, output, _) = Simulate("--levels", "4-5", "--bot", "none", "--seed", "3", "--data-dir", DataDirectory);

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Levels 4 and 5 give a line each and the summary is the third; RemoveEmptyEntries drops
        // the empty piece after the last newline.
        Assert.Equal(3, lines.Length);
        var levels = lines[..2].Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([4, 5], levels.Select(l => l.GetProperty("level").GetInt32()));
        // Of the two levels played, 4 is an ordinary one and 5 is a boss level, so the pair covers
        // both values of the flag.
        Assert.Equal([false, true], levels.Select(l => l.GetProperty("boss").GetBoolean()));
        foreach (var l in levels)
        {
            Assert.Contains(l.GetProperty("outcome").GetString(), new[] { "win", "loss" });
            Assert.Contains(l.GetProperty("finish").GetString(), new[] { "pillar", "house", "boss_dead", "boss_blow", "lost" });
            // Holds in both directions: a loss must finish as "lost", and a win must never do so.
            Assert.Equal(l.GetProperty("outcome").GetString() == "loss", l.GetProperty("finish").GetString() == "lost");
            Assert.True(l.GetProperty("seconds").GetDouble() > 0);
            Assert.True(l.GetProperty("gold").GetInt32() >= 0);
            Assert.True(l.GetProperty("units_at_finish").GetInt32() >= 0);
            Assert.True(l.GetProperty("years_at_finish").GetDouble() >= 0);
            Assert.True(l.GetProperty("stage_at_finish").GetInt32() >= 0);
        }
        var summary = JsonDocument.Parse(lines[2]).RootElement;
        Assert.True(summary.GetProperty("summary").GetBoolean());
        Assert.Equal("none", summary.GetProperty("bot").GetString());
        Assert.Equal(2, summary.GetProperty("levels").GetInt32());
        // Wins and gold are added up from the level lines rather than written as fixed numbers, so
        // the check holds whatever the outcome of the two levels.
        Assert.Equal(levels.Count(l => l.GetProperty("outcome").GetString() == "win"), summary.GetProperty("wins").GetInt32());
        Assert.Equal(levels.Sum(l => l.GetProperty("gold").GetInt32()), summary.GetProperty("gold").GetInt32());
    }

    [Fact]
    public void A_broken_content_file_ends_the_tool_with_its_name_and_place_and_no_stack_trace()
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            // The file is valid JSON with an empty list, so it gets past parsing and is refused
            // for its content, at the path $.bosses.
            File.WriteAllText(Path.Combine(content, "Catalogue/bosses.json"), "{ \"bosses\": [] }");
            var errors = new StringWriter();
            var output = new StringWriter();

            int code = Program.Guarded(a => SimulateCommand.Run(a, output, errors), ["--levels", "1-1", "--content-dir", content, "--data-dir", DataDirectory], errors);

            Assert.Equal(PlayCommand.EXIT_CONTENT_ERROR, code);
            Assert.Empty(output.ToString());
            // Comparing the complete error text, not just its beginning, is what proves that no
            // stack trace follows the message.
            Assert.Equal("content error: Catalogue/bosses.json: $.bosses: holds 0 bosses, but a boss level draws from 6 (numbers 0 to 5)",
                errors.ToString().Trim());
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The cases cover ranges that start too low, end too high or run backwards, a list with a
    /// trailing comma, and values that are not numbers.
    /// </summary>
    [Theory]
    [InlineData("--levels", "0-3")]
    [InlineData("--levels", "5-2")]
    [InlineData("--levels", "1-41")]
    [InlineData("--bot", "fast")]
    [InlineData("--seed", "x")]
    [InlineData("--seeds", "3-1")]
    [InlineData("--seeds", "1,")]
    [InlineData("--seeds", "-2")]
    [InlineData("--seeds", "1-99999")]
    [InlineData("--jobs", "0")]
    [InlineData("--jobs", "x")]
    // the cases run with "--data-dir": one save cannot hold several seeds
    [InlineData("--seeds", "1-2")]
    [InlineData("--frames", "9")]
    public void Bad_usage_is_refused_before_anything_runs(string name, string value)
    {
        var (code, output, errors) = Simulate(name, value, "--data-dir", DataDirectory);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // The usage text on the error stream, together with the empty output above, shows that the
        // refusal came before any level line was printed.
        Assert.Contains("usage: simulate", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Seeds_played_side_by_side_print_exactly_what_they_print_one_by_one()
    {
        // ToList starts the three runs here, once and one after another. Left as a lazy query,
        // each later use would start the processes again, and indexing single would not compile.
        var single = Enumerable.Range(1, 3).Select(seed => DesktopProcess.Run(SimulateCommand.NAME, "--levels", "1-2", "--seed", $"{seed}")).ToList();
        var together = DesktopProcess.Run(SimulateCommand.NAME, "--levels", "1-2", "--seeds", "1-3", "--jobs", "3");

        Assert.All(single, run => Assert.True(run.ExitCode == 0, run.Errors));
        Assert.True(together.ExitCode == 0, together.Errors);
        // the seeds really differ, so an order mix-up shows
        Assert.NotEqual(single[0].Output, single[1].Output);
        // The joined text holds each seed's level lines and its own summary, in the order 1, 2, 3.
        // The parallel run must match it exactly, whichever seed finishes first.
        Assert.Equal(string.Concat(single.Select(run => run.Output)), together.Output);
    }
}
