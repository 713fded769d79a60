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

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        var rest = options.Arguments.Where(a => a != NAME).ToList();
        var error = options.Error ?? (rest.Count > 0 ? $"unexpected argument \"{rest[0]}\"; usage: {NAME} [--content-dir DIR]" : null);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var dir = options.ResolveContentDirectory();
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"no content folder at {dir}");
            return 2;
        }
        var report = ContentCheck.Run(new ResourceLibrary(dir));
        foreach (var line in report.Lines)
        {
            Console.Out.WriteLine(line);
        }
        return report.Ok ? 0 : 1;
    }
}
