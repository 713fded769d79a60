namespace Marchline.Desktop;

/// <summary>Writes every synthesized clip as a WAV file, to listen to them or measure them outside the game.</summary>
internal static class ExportSoundsCommand
{
    public static int Run(string[] args)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                outDir = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"export-sounds: unknown argument \"{args[i]}\"");
                return Usage();
            }
        }
        if (outDir is null)
        {
            return Usage();
        }
        Directory.CreateDirectory(outDir);
        var synth = new SoundSynth();
        foreach (string clip in synth.ClipNames)
        {
            float[] samples = synth.Make(clip);
            string path = Path.Combine(outDir, clip + ".wav");
            File.WriteAllBytes(path, WavEncoder.Encode(samples, SoundSynth.SAMPLE_RATE));
            Console.WriteLine($"{path}  {samples.Length / (float)SoundSynth.SAMPLE_RATE:0.000} s");
        }
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Marchline export-sounds --out DIR");
        return 2;
    }
}
