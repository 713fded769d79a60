/*
 * Turns the rows of a balance run into four PNG line charts, with the level along the bottom and
 * the bots told apart by colour. Write sorts the distinct levels once and computes each line's y
 * values over that same order, so xs and ys match by index. Save builds a plot, lets the chart's
 * own callback add its lines, then adds the parts common to the four charts and replaces the file.
 * The state kept between calls is whether the font has been registered, guarded by a lock.
 */
using Marchline.Harness;
using ScottPlot;

namespace Marchline.Desktop;

/// <summary>The charts of a balance run, drawn with ScottPlot: one PNG each, the level along the bottom.</summary>
public static class BalanceCharts
{
    public const int WIDTH = 1100;
    public const int HEIGHT = 520;
    /// <summary>
    /// Write picks these names by index, 0 to 3, so the order here must follow the order of its
    /// Save calls.
    /// </summary>
    public static readonly IReadOnlyList<string> Files = ["win_rate.png", "duration.png", "gold.png", "finish.png"];

    private static readonly BalanceBot[] Bots = [BalanceBot.Steer, BalanceBot.Idle, BalanceBot.Upgrade];

    /// <summary>
    /// Line looks a bot up here without a fallback: a bot added to Bots needs an entry too, or
    /// drawing throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<BalanceBot, Color> Colours = new()
    {
        [BalanceBot.Steer] = Color.FromHex("#1f77b4"),
        [BalanceBot.Idle] = Color.FromHex("#7f7f7f"),
        [BalanceBot.Upgrade] = Color.FromHex("#d62728"),
    };

    private const string FONT = "Marchline";
    private static readonly Lock FontLock = new();
    private static bool _fontAdded;

    public static void Write(IReadOnlyList<BalanceRow> rows, string directory, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(directory);
        string font = Font(fontFile);
        // Rows can repeat a level, so levels 2, 1, 2, 1 become 1, 2; the ascending order also lets
        // Save read the range from the first and last element.
        var levels = rows.Select(r => r.Result.Level).Distinct().Order().ToArray();
        var xs = levels.Select(l => (double)l).ToArray();

        // win rate: the share of seeds won
        Save(Path.Combine(directory, Files[0]), font, xs, "Win rate by level (share of seeds won)", "win rate (%)", plot =>
        {
            foreach (var bot in Bots)
            {
                // A win counts 1 and a loss 0, so the mean is the share won: 3 wins in 4 rows give
                // 100 * 0.75 = 75.
                Line(plot, bot, xs, levels.Select(l => 100.0 * Mean(rows, bot, l, r => r.Result.Win ? 1 : 0)).ToArray(), BalanceRow.BotName(bot));
            }
            // The 3 points beyond 0 and 100 keep a line at either end off the frame.
            plot.Axes.SetLimitsY(-3, 103);
        });

        // duration: the mean game seconds of the won runs, with the band a won level should stay in
        Save(Path.Combine(directory, Files[1]), font, xs, "Level duration by level (mean seconds of the won runs)", "seconds", plot =>
        {
            foreach (var bot in Bots)
            {
                Line(plot, bot, xs, levels.Select(l => MeanOf(rows.Where(r => r.Bot == bot && r.Result.Level == l && r.Result.Win), r => r.Result.Seconds)).ToArray(),
                    BalanceRow.BotName(bot));
            }
            foreach (double y in new[] { 30.0, 70.0 })
            {
                var band = plot.Add.HorizontalLine(y);
                band.Color = Color.FromHex("#2ca02c");
                band.LinePattern = LinePattern.Dotted;
            }
        });

        // gold: earned in the level (solid) and held after it (dashed)
        Save(Path.Combine(directory, Files[2]), font, xs, "Gold by level: earned in the level (solid), held after it (dashed)", "gold", plot =>
        {
            foreach (var bot in Bots)
            {
                Line(plot, bot, xs, levels.Select(l => Mean(rows, bot, l, r => r.Result.Gold)).ToArray(), BalanceRow.BotName(bot) + " earned");
                var held = Line(plot, bot, xs, levels.Select(l => Mean(rows, bot, l, r => r.GoldHeld)).ToArray(), BalanceRow.BotName(bot) + " held");
                held.LinePattern = LinePattern.Dashed;
            }
        });

        // the crowd at the finish: soldiers (solid, left) and years (dashed, right)
        Save(Path.Combine(directory, Files[3]), font, xs, "At the finish: soldiers (solid, left axis) and years (dashed, right axis)", "soldiers", plot =>
        {
            foreach (var bot in Bots)
            {
                Line(plot, bot, xs, levels.Select(l => Mean(rows, bot, l, r => r.Result.UnitsAtFinish)).ToArray(), BalanceRow.BotName(bot) + " soldiers");
                var years = Line(plot, bot, xs, levels.Select(l => Mean(rows, bot, l, r => r.Result.YearsAtFinish)).ToArray(), BalanceRow.BotName(bot) + " years");
                years.LinePattern = LinePattern.Dashed;
                // Ties this line to the right axis, so years get their own scale while soldiers
                // stay on the left one.
                years.Axes.YAxis = plot.Axes.Right;
            }
            plot.Axes.Right.Label.Text = "years";
            plot.Axes.Right.Label.FontName = font;
        });
    }

    private static double Mean(IReadOnlyList<BalanceRow> rows, BalanceBot bot, int level, Func<BalanceRow, double> value) =>
        MeanOf(rows.Where(r => r.Bot == bot && r.Result.Level == level), value);

    // a level nobody won has no duration: the line breaks there
    private static double MeanOf(IEnumerable<BalanceRow> rows, Func<BalanceRow, double> value)
    {
        var list = rows.ToList();
        return list.Count == 0 ? double.NaN : list.Average(value);
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, BalanceBot bot, double[] xs, double[] ys, string label)
    {
        var line = plot.Add.Scatter(xs, ys);
        line.Color = Colours[bot];
        line.LineWidth = 2;
        line.MarkerSize = 5;
        line.LegendText = label;
        return line;
    }

    private static void Save(string file, string font, double[] xs, string title, string yLabel, Action<Plot> draw)
    {
        var plot = new Plot();
        plot.Font.Set(font);
        draw(plot);
        // With no rows there is no first or last level to read. Half a level of margin gives a
        // single level 4 the range 3.5 to 4.5 instead of one of zero width.
        if (xs.Length > 0)
        {
            plot.Axes.SetLimitsX(xs[0] - 0.5, xs[^1] + 0.5);
        }
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Legend.FontName = font;
        // Written beside the target and then moved over it, so a failed save leaves the earlier
        // chart in place.
        string temporary = file + ".tmp.png";
        plot.SavePng(temporary, WIDTH, HEIGHT);
        File.Move(temporary, file, overwrite: true);
    }

    // the game's own font, so that a machine without system fonts draws the same charts
    private static string Font(string? fontFile)
    {
        if (fontFile is null || !File.Exists(fontFile))
        {
            return Fonts.Default;
        }
        lock (FontLock)
        {
            // Registers the one file as both bold and regular, so text of either weight finds it.
            // The flag is set only after both calls succeed, so a throw leaves the next call to
            // try again.
            if (!_fontAdded)
            {
                Fonts.AddFontFile(FONT, fontFile, bold: true, italic: false);
                Fonts.AddFontFile(FONT, fontFile, bold: false, italic: false);
                _fontAdded = true;
            }
        }
        return FONT;
    }
}
