namespace Marchline.Desktop;

/// <summary>
/// Makes every clip the game plays out of sine, triangle, square and noise voices with envelopes, so the
/// game ships no sample files. Mono samples in [-1, 1] at <see cref="SAMPLE_RATE"/>; the same clip is the
/// same every time (the noise is seeded per clip).
/// </summary>
public sealed class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>Loudest sample a sound effect reaches; room left for several at once before the mixer clips.</summary>
    public const float SFX_PEAK = 0.8f;

    /// <summary>The music sits under the effects.</summary>
    public const float MUSIC_PEAK = 0.5f;

    private const float TWO_PI = MathF.PI * 2f;

    // Music: 8 bars of 4 beats at 120 beats per minute, a 16-second loop.
    private const float MUSIC_BPM = 120f;
    private const int MUSIC_BARS = 8;

    private delegate float[] Maker();

    private readonly Dictionary<string, Maker> _makers;

    public SoundSynth()
    {
        _makers = new Dictionary<string, Maker>(StringComparer.Ordinal)
        {
            ["Music_Gameplay"] = MusicGameplay,
            ["Sfx_Btn_Click"] = ButtonClick,
            ["Sfx_Coin"] = Coin,
            ["Sfx_Hit_Gate_Green"] = GateGreen,
            ["Sfx_Hit_Gate_Red"] = GateRed,
            ["Sfx_Evolution"] = Evolution,
            ["Sfx_Merge"] = Merge,
            ["Sfx_Hit_Player"] = HitPlayer,
            ["Sfx_Projectile_Hit"] = ProjectileHit,
            ["Sfx_Hit_Pillar"] = HitPillar,
            ["Sfx_Hit_Blast_Coin_Pillar"] = BlastCoinPillar,
            ["Sfx_Win"] = Win,
            ["Sfx_Lose"] = Lose,
        };
    }

    /// <summary>The names of the clips this synthesizer can make.</summary>
    public IEnumerable<string> ClipNames => _makers.Keys;

    public bool CanMake(string clip) => _makers.ContainsKey(clip);

    /// <summary>The samples of a clip; throws for a name it does not know.</summary>
    public float[] Make(string clip)
    {
        if (!_makers.TryGetValue(clip, out var maker))
        {
            throw new ArgumentException($"no sound is made for the clip \"{clip}\"", nameof(clip));
        }
        return maker();
    }

    // ---------- effects ----------

    private static float[] ButtonClick()
    {
        var b = Buffer(0.06f);
        var noise = new Noise(11);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float body = Sine(1250f, t) * Decay(t, 0.012f);
            float tick = noise.Next() * Decay(t, 0.002f) * 0.4f;
            b[i] = body + tick;
        }
        return Finish(b, SFX_PEAK * 0.8f);
    }

    // Two bright bell notes, the second a fourth above: the classic pick-up chime.
    private static float[] Coin()
    {
        var b = Buffer(0.42f);
        AddBell(b, 0f, 987.77f, 0.09f, 0.8f);
        AddBell(b, 0.07f, 1318.5f, 0.28f, 1f);
        return Finish(b, SFX_PEAK);
    }

    // A quick major arpeggio going up: something good happened.
    private static float[] GateGreen()
    {
        var b = Buffer(0.36f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddTone(b, n * 0.055f, notes[n], 0.2f, 0.008f, Wave.Triangle, 1f);
        }
        return Finish(b, SFX_PEAK);
    }

    // Two low notes falling a tritone with a soft square edge: something bad happened.
    private static float[] GateRed()
    {
        var b = Buffer(0.4f);
        AddTone(b, 0f, 329.63f, 0.16f, 0.006f, Wave.SoftSquare, 1f);
        AddTone(b, 0.12f, 233.08f, 0.26f, 0.006f, Wave.SoftSquare, 1f);
        return Finish(b, SFX_PEAK * 0.9f);
    }

    // A rising sweep under a climbing arpeggio, landing on a held major chord.
    private static float[] Evolution()
    {
        const float length = 1.3f;
        var b = Buffer(length);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float u = Math.Min(t / 0.8f, 1f);
            float f = 220f * MathF.Pow(4f, u);
            phase += f / SAMPLE_RATE;
            float env = Attack(t, 0.05f) * (t < 0.8f ? 1f : Decay(t - 0.8f, 0.15f));
            b[i] = (float)Math.Sin(TWO_PI * phase) * env * 0.35f;
        }
        float[] climb = [392f, 493.88f, 587.33f, 783.99f, 987.77f, 1174.66f];
        for (int n = 0; n < climb.Length; n++)
        {
            AddTone(b, n * 0.12f, climb[n], 0.18f, 0.01f, Wave.Triangle, 0.45f);
        }
        float[] chord = [523.25f, 659.25f, 783.99f, 1046.5f];
        foreach (float f in chord)
        {
            AddBell(b, 0.78f, f, 0.32f, 0.35f);
        }
        return Finish(b, SFX_PEAK);
    }

    // A swelling whoosh of noise over a low swell, ending in a soft pop.
    private static float[] Merge()
    {
        var b = Buffer(0.6f);
        var noise = new Noise(23);
        float low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float swell = MathF.Sin(MathF.PI * Math.Min(t / 0.5f, 1f));
            // One-pole low-pass whose opening rises with the swell.
            float k = 0.02f + 0.15f * swell;
            low += (noise.Next() - low) * k;
            float tone = Sine(140f + 160f * t, t) * swell * 0.5f;
            b[i] = low * swell * 1.6f + tone;
        }
        AddTone(b, 0.46f, 660f, 0.12f, 0.004f, Wave.Sine, 0.6f);
        return Finish(b, SFX_PEAK * 0.9f);
    }

    // A low thud: a sine that drops in pitch, with a short burst of dull noise.
    private static float[] HitPlayer() => Thud(0.24f, 150f, 48f, 0.07f, 31, SFX_PEAK);

    // A small, high tick-thud; it is heard many times a second.
    private static float[] ProjectileHit() => Thud(0.1f, 320f, 150f, 0.025f, 37, SFX_PEAK * 0.6f);

    // A woody knock: two short partials with a click.
    private static float[] HitPillar()
    {
        var b = Buffer(0.16f);
        var noise = new Noise(41);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float body = (Sine(210f, t) + 0.5f * Sine(523f, t)) * Decay(t, 0.035f);
            float click = noise.Next() * Decay(t, 0.004f) * 0.5f;
            b[i] = body + click;
        }
        return Finish(b, SFX_PEAK * 0.8f);
    }

    // A burst (noise and a low boom) with a shower of coin chimes on top.
    private static float[] BlastCoinPillar()
    {
        var b = Buffer(0.7f);
        var noise = new Noise(43);
        float low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            low += (noise.Next() - low) * 0.25f;
            float boom = Sine(90f - 40f * Math.Min(t / 0.2f, 1f), t) * Decay(t, 0.09f);
            b[i] = low * Decay(t, 0.07f) * 1.2f + boom * 0.9f;
        }
        AddBell(b, 0.05f, 1318.5f, 0.2f, 0.55f);
        AddBell(b, 0.13f, 1567.98f, 0.2f, 0.5f);
        AddBell(b, 0.21f, 1975.53f, 0.3f, 0.45f);
        return Finish(b, SFX_PEAK);
    }

    // A short fanfare: a major arpeggio up and a held chord.
    private static float[] Win()
    {
        var b = Buffer(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddTone(b, n * 0.14f, notes[n], 0.22f, 0.01f, Wave.SoftSquare, 0.6f);
        }
        float[] chord = [523.25f, 659.25f, 783.99f, 1046.5f];
        foreach (float f in chord)
        {
            AddTone(b, 0.42f, f, 1.0f, 0.02f, Wave.Triangle, 0.5f);
        }
        return Finish(b, SFX_PEAK);
    }

    // A slow falling minor line that ends low.
    private static float[] Lose()
    {
        var b = Buffer(1.5f);
        float[] notes = [392f, 349.23f, 311.13f, 261.63f];
        for (int n = 0; n < notes.Length; n++)
        {
            float hold = n == notes.Length - 1 ? 0.7f : 0.26f;
            AddTone(b, n * 0.24f, notes[n], hold, 0.015f, Wave.Triangle, 1f);
        }
        return Finish(b, SFX_PEAK * 0.9f);
    }

    // ---------- music ----------

    // A bright loop in C major (C, G, A minor, F, twice): kick and hats, a bass on the roots, an arpeggio
    // on top. Every note is written modulo the loop's length, so tails cross the seam and it loops cleanly.
    private static float[] MusicGameplay()
    {
        float beat = 60f / MUSIC_BPM;
        int length = (int)(MUSIC_BARS * 4 * beat * SAMPLE_RATE);
        var b = new float[length];
        float[][] chords =
        [
            [261.63f, 329.63f, 392f],
            [196f, 246.94f, 293.66f],
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
        ];
        var noise = new Noise(53);
        for (int bar = 0; bar < MUSIC_BARS; bar++)
        {
            float[] chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                float at = barStart + q * beat;
                AddLooped(b, at, 0.3f, t => Sine(110f * MathF.Exp(-t * 18f) + 45f, t) * Decay(t, 0.08f) * 0.9f);
                float root = chord[0] / 2f;
                AddLooped(b, at, beat * 0.9f, t => Tone(Wave.Triangle, root, t) * Attack(t, 0.01f) * Decay(t, 0.25f) * 0.45f);
            }
            for (int e = 0; e < 8; e++)
            {
                float at = barStart + e * beat / 2f;
                float hatLevel = e % 2 == 1 ? 0.18f : 0.1f;
                int start = (int)(at * SAMPLE_RATE);
                int hatLength = (int)(0.04f * SAMPLE_RATE);
                for (int i = 0; i < hatLength; i++)
                {
                    float t = (float)i / SAMPLE_RATE;
                    b[(start + i) % length] += noise.Next() * Decay(t, 0.008f) * hatLevel;
                }
            }
            for (int s = 0; s < 16; s++)
            {
                float at = barStart + s * beat / 4f;
                // Up the chord and an octave, then back down.
                int step = s % 8;
                int index = step < 4 ? step : 8 - step;
                float f = index < 3 ? chord[index] * 2f : chord[0] * 4f;
                AddLooped(b, at, beat / 4f * 1.6f, t => Tone(Wave.SoftSquare, f, t) * Attack(t, 0.004f) * Decay(t, 0.06f) * 0.22f);
            }
        }
        return Finish(b, MUSIC_PEAK, fadeOut: false);
    }

    // ---------- voices ----------

    private enum Wave
    {
        Sine,
        Triangle,
        SoftSquare,
    }

    private static float Tone(Wave wave, float frequency, float t) => wave switch
    {
        Wave.Triangle => Triangle(frequency, t),
        Wave.SoftSquare => SoftSquare(frequency, t),
        _ => Sine(frequency, t),
    };

    private static float Sine(float frequency, float t) => MathF.Sin(TWO_PI * frequency * t);

    private static float Triangle(float frequency, float t)
    {
        float p = frequency * t;
        p -= MathF.Floor(p);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    // The first three odd harmonics of a square: its colour without the harsh edge.
    private static float SoftSquare(float frequency, float t) =>
        (Sine(frequency, t) + Sine(3f * frequency, t) / 3f + Sine(5f * frequency, t) / 5f) * 0.8f;

    private static float Decay(float t, float timeConstant) => t < 0f ? 0f : MathF.Exp(-t / timeConstant);

    private static float Attack(float t, float rise) => t >= rise ? 1f : Math.Max(t, 0f) / rise;

    // A held tone with a quick attack and a release at the end of its hold.
    private static void AddTone(float[] b, float start, float frequency, float hold, float attack, Wave wave, float level)
    {
        const float release = 0.06f;
        int from = (int)(start * SAMPLE_RATE);
        int to = Math.Min(b.Length, from + (int)((hold + release * 5f) * SAMPLE_RATE));
        for (int i = from; i < to; i++)
        {
            float t = Time(i - from);
            float env = Attack(t, attack) * (t < hold ? 1f : Decay(t - hold, release));
            b[i] += Tone(wave, frequency, t) * env * level;
        }
    }

    // A struck bell: a fundamental and two inharmonic partials that die away faster.
    private static void AddBell(float[] b, float start, float frequency, float decay, float level)
    {
        int from = (int)(start * SAMPLE_RATE);
        int to = Math.Min(b.Length, from + (int)(decay * 6f * SAMPLE_RATE));
        for (int i = from; i < to; i++)
        {
            float t = Time(i - from);
            float v = Sine(frequency, t) * Decay(t, decay)
                + 0.35f * Sine(frequency * 2.76f, t) * Decay(t, decay * 0.4f)
                + 0.15f * Sine(frequency * 5.4f, t) * Decay(t, decay * 0.2f);
            b[i] += v * Attack(t, 0.002f) * level;
        }
    }

    private static float[] Thud(float length, float fromHz, float toHz, float decay, int seed, float peak)
    {
        var b = Buffer(length);
        var noise = new Noise(seed);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / (decay * 0.5f));
            phase += f / SAMPLE_RATE;
            low += (noise.Next() - low) * 0.05f;
            b[i] = (float)Math.Sin(TWO_PI * phase) * Decay(t, decay) + low * Decay(t, decay * 0.3f) * 1.5f;
        }
        return Finish(b, peak);
    }

    private static void AddLooped(float[] b, float start, float length, Func<float, float> voice)
    {
        int from = (int)(start * SAMPLE_RATE);
        int count = (int)(length * SAMPLE_RATE);
        for (int i = 0; i < count; i++)
        {
            b[(from + i) % b.Length] += voice((float)i / SAMPLE_RATE);
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SAMPLE_RATE)];

    private static float Time(int sample) => (float)sample / SAMPLE_RATE;

    // Scales the clip to its peak and fades its last few milliseconds, so that no clip clicks at its end.
    private static float[] Finish(float[] b, float peak, bool fadeOut = true)
    {
        if (fadeOut)
        {
            int fade = Math.Min(b.Length, (int)(0.005f * SAMPLE_RATE));
            for (int i = 0; i < fade; i++)
            {
                b[b.Length - 1 - i] *= (float)i / fade;
            }
        }
        float max = 0f;
        foreach (float s in b)
        {
            max = Math.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < b.Length; i++)
            {
                b[i] *= k;
            }
        }
        return b;
    }

    /// <summary>White noise in [-1, 1] from a small seeded generator.</summary>
    private sealed class Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            // xorshift32
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
