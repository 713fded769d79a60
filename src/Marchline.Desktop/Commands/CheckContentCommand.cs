using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// "check-content [--content-dir DIR]": loads every content file as the game would and prints one line per
/// file, what it holds or the first problem in it. Exits 0 when all pass, 1 when any fails, 2 on bad usage.
/// </summary>
public static class CheckContentCommand
{
    public const string NAME = "check-content";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var command = new System.CommandLine.Command(NAME, "Loads and checks every content file: one line per file, what it holds or the first problem in it");
        command.SetAction(result => Check(cli.Shared(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return cli.Register(command, $"{NAME} [--content-dir DIR]");
    }

    /// <summary>The command line "check-content <paramref name="args"/>", printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) => ToolCommandLine.Run([NAME, .. args], output, errors);

    private static int Check(AppOptions options, TextWriter output, TextWriter errors)
    {
        var dir = options.ResolveContentDirectory();
        if (!Directory.Exists(dir))
        {
            errors.WriteLine($"no content folder at {dir}");
            return 2;
        }
        var report = ContentCheck.Run(new ResourceLibrary(dir));
        foreach (var line in report.Lines)
        {
            output.WriteLine(line);
        }
        return report.Ok ? 0 : 1;
    }
}
