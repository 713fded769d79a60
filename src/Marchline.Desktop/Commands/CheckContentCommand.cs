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

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>As <see cref="Run(string[])"/>, printing to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var options = AppOptions.Parse(args);
        var rest = options.Arguments.Where(a => a != NAME).ToList();
        var error = options.Error ?? (rest.Count > 0 ? $"unexpected argument \"{rest[0]}\"; usage: {NAME} [--content-dir DIR]" : null);
        if (error is not null)
        {
            errors.WriteLine(error);
            return 2;
        }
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
