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

    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args);
        string? outPath = null;
        int level = 1;
        float seconds = 3f;
        bool steer = true;
        string scene = "game";
        bool preview = false;
        (int, int)? size = null;
        string? error = options.Error;
        var rest = options.Arguments;
        for (int i = 0; i < rest.Count && error is null; i++)
        {
            string next = i + 1 < rest.Count ? rest[i + 1] : "";
            switch (rest[i])
            {
                case "--out" when next.Length > 0:
                    outPath = next;
                    i++;
                    break;
                case "--level" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 1:
                    i++;
                    break;
                case "--seconds" when float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && seconds <= 3600f:
                    i++;
                    break;
                case "--bot" when next is "steer" or "none":
                    steer = next == "steer";
                    i++;
                    break;
                case "--size" when RenderTool.TryParseSize(next, out var s):
                    size = s;
                    i++;
                    break;
                // a live preview turning a model over the scene, as bench-render's "--preview" measures it
                case "--preview":
                    preview = true;
                    break;
                case "--scene" when next is "test" or "road" or "game" or "preview":
                    scene = next;
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete argument \"{rest[i]}\"";
                    break;
            }
        }
        if (error is not null || outPath is null)
        {
            Console.Error.WriteLine(error ?? "--out FILE is needed");
            Console.Error.WriteLine($"usage: Marchline {NAME} --out FILE.png [--level N] [--seconds S] [--bot steer|none] [--size WxH] [--preview] [--data-dir DIR]");
            Console.Error.WriteLine("       (--scene test shows the renderer's own scene, --scene road the game's road of level N without its logic,");
            Console.Error.WriteLine("        --scene preview the live previews and the icon pictures)");
            return 2;
        }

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
