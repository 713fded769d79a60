/*
 * Follows one crash reporter from logging to the written JSON: lines go through the static Log,
 * the reporter gathers them, two reports are written and the first is read back.
 */
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Engine;

namespace Marchline.Tests.Desktop.Services;

public sealed class CrashReporterTests : ContextTest
{
    private readonly DataDir _dir = new();

    [Fact]
    public void A_report_keeps_the_last_200_lines_blanks_secrets_and_never_overwrites_an_earlier_one()
    {
        var lines = new List<string>();
        Log.Sink = (_, line) => lines.Add(line);
        string path1, path2;
        using (var reporter = new CrashReporter(_dir.Path))
        {
            // The secret holds a quotation mark, which JSON escapes, so searching the finished
            // text for the raw secret would miss it.
            reporter.AddSecret("hunter\"2");
            for (int i = 0; i < 250; i++)
            {
                Log.Debug($"line {i}");
            }
            Log.Error("the key is hunter\"2");
            path1 = reporter.Write(new InvalidOperationException("outer", new IOException("inner hunter\"2")), "main")!;
            path2 = reporter.Write(new InvalidOperationException("again"), "main")!;
        }

        // the lines still reach the log they were meant for
        Assert.Equal(251 + 2, lines.Count(l => l.StartsWith("line ", StringComparison.Ordinal) || l.Contains("hunter", StringComparison.Ordinal)
            || l.StartsWith("the game crashed", StringComparison.Ordinal)));
        Assert.NotEqual(path1, path2);
        using var doc = JsonDocument.Parse(File.ReadAllText(path1));
        var kept = doc.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(CrashReporter.LOG_LINES, kept.Count);
        // Before the first Write 251 lines were logged, 250 numbered and one error. The last 200
        // are that error and 199 numbered ones, so the oldest kept is number 250 - 199 = 51.
        Assert.Equal("debug line 51", kept[0]);
        Assert.Equal($"error the key is {CrashReporter.REDACTED}", kept[^1]);
        Assert.Equal($"inner {CrashReporter.REDACTED}", doc.RootElement.GetProperty("exception").GetProperty("inner").GetProperty("message").GetString());
        Assert.DoesNotContain("hunter", File.ReadAllText(path1), StringComparison.Ordinal);
    }

    protected override void Dispose(bool disposing)
    {
        _dir.Dispose();
        base.Dispose(disposing);
    }
}
