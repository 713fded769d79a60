namespace Marchline.Desktop;

/// <summary>Plays the game in a window.</summary>
internal static class PlayCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.WriteLine("Marchline: the game window is not built yet; run the tests or the tools for now.");
        return 0;
    }
}
