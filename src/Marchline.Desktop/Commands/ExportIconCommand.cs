namespace Marchline.Desktop;

/// <summary>Writes the game's icon as PNG (and as a Windows icon), for the release builds' desktop entry and executable.</summary>
internal static class ExportIconCommand
{
    public const string NAME = "export-icon";

    public static int Run(string[] args)
    {
        string? png = null;
        string? ico = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                png = args[++i];
            }
            else if (args[i] == "--ico" && i + 1 < args.Length)
            {
                ico = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"{NAME}: unknown argument \"{args[i]}\"");
                return Usage();
            }
        }
        if (png is null)
        {
            return Usage();
        }
        WindowIcon.Export(png, ico);
        Console.WriteLine(ico is null ? png : $"{png} {ico}");
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine($"usage: Marchline {NAME} --out FILE.png [--ico FILE.ico]");
        return 2;
    }
}
