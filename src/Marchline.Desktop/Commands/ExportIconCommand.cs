/*
 * Registers a command whose validator turns a missing --out into a usage error, so the action that
 * exports the icon and prints the paths runs only with a PNG path in hand.
 */
namespace Marchline.Desktop;

/// <summary>Writes the game's icon as PNG (and as a Windows icon), for the release builds' desktop entry and executable.</summary>
internal static class ExportIconCommand
{
    public const string NAME = "export-icon";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var png = ToolCommandLine.File("--out", "The PNG file the icon is written to, 256x256 (required)", "FILE.png");
        var ico = ToolCommandLine.File("--ico", "Also a Windows icon file", "FILE.ico");
        var command = new System.CommandLine.Command(NAME, "Writes the game's window icon as PNG (and as a Windows icon)") { png, ico };
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, png))
            {
                result.AddError("--out FILE.png is needed");
            }
        });
        command.SetAction(result =>
        {
            string file = result.GetValue(png)!;
            // Null when --ico is not given: the printed line then holds the PNG path alone,
            // otherwise both paths with a space between, as in "a.png a.ico".
            string? icon = result.GetValue(ico);
            WindowIcon.Export(file, icon);
            result.InvocationConfiguration.Output.WriteLine(icon is null ? file : $"{file} {icon}");
            return 0;
        });
        return cli.Register(command, $"{NAME} --out FILE.png [--ico FILE.ico]");
    }
}
