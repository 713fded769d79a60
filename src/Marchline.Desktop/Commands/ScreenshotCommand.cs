using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// "screenshot --out FILE [--level N] [--seconds S] [--bot steer|none] [--size WxH] [--data-dir DIR]": opens the
/// window, plays level N (the loading scene skipped) for S seconds of game time with the bot steering, saves
/// a PNG of the portrait view and exits 0. With "--seconds 0" it shows level N's home page. "--scene test" and
/// "--scene road" show the renderer's own scene instead, on its own or on the game's road; "--scene preview" the
/// live previews and the icon pictures.
/// </summary>
internal static class ScreenshotCommand
{
    public const string NAME = "screenshot";

    public const string USAGE = "screenshot --out FILE [--level N] [--seconds S] [--bot steer|none] [--size WxH] [--preview] [--scene game|test|road|preview] [--data-dir DIR]";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var outFile = ToolCommandLine.File("--out", "The PNG file the picture is written to (required)");
        var level = ToolCommandLine.Number("--level", "The level played", 1, 1);
        var seconds = new System.CommandLine.Option<float>("--seconds")
        {
            Description = "Game seconds played before the picture; 0 shows the level's home page",
            HelpName = "S",
            DefaultValueFactory = _ => 3f,
        };
        seconds.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f && s <= 3600f)
            {
                return s;
            }
            result.AddError($"unexpected argument \"--seconds\" \"{text}\": it takes seconds from 0 to 3600");
            return 0f;
        };
        var bot = ToolCommandLine.Choice("--bot", "Who steers: the steering bot, or none", "steer", "none");
        var size = ToolCommandLine.Size("The window's size [default: the game's window]");
        var preview = ToolCommandLine.Flag("--preview", "Opens a live preview turning a drone over the scene, as the shop shows one");
        var scene = ToolCommandLine.Choice("--scene", "What is shown: the game, the renderer's own test scene, the road of level N "
            + "without its logic, or the live previews and every icon picture", "game", "test", "road", "preview");
        var command = new System.CommandLine.Command(NAME, "Plays level N in the window for S game seconds and saves a PNG of the view")
        {
            outFile, level, seconds, bot, size, preview, scene,
        };
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, outFile))
            {
                result.AddError("--out FILE is needed");
            }
        });
        command.SetAction(result => Shoot(cli.Shared(result), result.GetValue(outFile)!, result.GetValue(level), result.GetValue(seconds),
            result.GetValue(bot) == "steer", result.GetValue(size), result.GetValue(preview), result.GetValue(scene)!));
        return cli.Register(command, USAGE);
    }

    private static int Shoot(AppOptions options, string outPath, int level, float seconds, bool steer, (int, int)? size, bool preview, string scene)
    {
        using var session = RenderTool.Open(options, size, vsync: false);
        if (session is null)
        {
            return 1;
        }
        try
        {
            // game time is stepped, so the frames need not wait for the clock
            session.Uncapped = true;
            var play = scene switch
            {
                "test" => RenderTool.PlayTestScene(session),
                "road" => RenderTool.PlayTestRoad(session, level),
                "preview" => RenderTool.PlayPreviews(session),
                _ => RenderTool.PlayLevel(session, level, seconds > 0f, steer),
            };
            if (preview)
            {
                RenderTool.OpenPreview(session);
            }
            int frames = (int)MathF.Ceiling(seconds / FrameTime.FRAME);
            for (int f = 0; f < frames && !session.Host.Window.CloseRequested; f++)
            {
                session.Frame(FrameTime.FRAME, play);
            }
            bool written = false;
            session.Host.Window.ScreenshotTaken += (_, ok) => written = ok;
            session.Host.Window.RequestScreenshot(outPath);
            session.Frame(0f);
            if (!written)
            {
                Console.Error.WriteLine($"{NAME}: could not write {outPath}");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"screenshot: {Path.GetFullPath(outPath)} ({session.Renderer.LastPartCount} parts, {session.Renderer.LastLabelCount} labels, {session.Renderer.LastParticleCount} particles)"));
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"{NAME}: {e}");
            Console.Error.WriteLine($"{NAME}: {e.Message}");
            return 1;
        }
    }
}
