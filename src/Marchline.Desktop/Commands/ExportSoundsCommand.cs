/*
 * The command's validator refuses a missing --out before the action runs; Export then has one
 * SoundSynth make each clip by name, encodes the samples and writes them to a file named after the
 * clip.
 */
namespace Marchline.Desktop;

/// <summary>Writes every synthesized clip as a WAV file, to listen to them or measure them outside the game.</summary>
internal static class ExportSoundsCommand
{
    public const string NAME = "export-sounds";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var outDir = ToolCommandLine.File("--out", "The folder the WAV files are written to (required)", "DIR");
        var command = new System.CommandLine.Command(NAME, "Writes every synthesized sound as a WAV file") { outDir };
        command.Validators.Add(result =>
        {
            if (!ToolCommandLine.Given(result, outDir))
            {
                result.AddError("--out DIR is needed");
            }
        });
        command.SetAction(result => Export(result.GetValue(outDir)!));
        return cli.Register(command, $"{NAME} --out DIR");
    }

    private static int Export(string outDir)
    {
        // Makes missing parent folders too and accepts an existing one, where files of the same
        // names are overwritten.
        Directory.CreateDirectory(outDir);
        var synth = new SoundSynth();
        foreach (string clip in synth.ClipNames)
        {
            float[] samples = synth.Make(clip);
            string path = Path.Combine(outDir, clip + ".wav");
            File.WriteAllBytes(path, WavEncoder.Encode(samples, SoundSynth.SAMPLE_RATE));
            // The cast keeps the fraction of a second: half of SAMPLE_RATE samples shows as half a
            // second.
            Console.WriteLine($"{path}  {samples.Length / (float)SoundSynth.SAMPLE_RATE:0.000} s");
        }
        return 0;
    }
}
