/*
 * Checks the generated clips as plain sample arrays, with no audio device. The catalogue theories
 * make each named clip and test its length, peak and ending, with looser length limits for music
 * than for effects. Pitch is judged without a spectrum: CrossingsPerSecond counts sign changes in
 * a stretch of samples, and the tests compare that rate with fixed ranges or with another stretch
 * of the same clip.
 */
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Audio;

/// <summary>The synthesized clips: one for every name of the catalogue, each short, audible, unclipped and of its own character.</summary>
public sealed class SoundSynthTests
{
    private static readonly SoundSynth Synth = new();

    /// <summary>
    /// One theory row per clip name, so a failure names its clip and the others still run.
    /// </summary>
    public static TheoryData<string> CatalogueClips()
    {
        var data = new TheoryData<string>();
        foreach (string name in Sounds.ClipNames)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueClips))]
    public void Every_catalogue_clip_is_made_short_audible_and_unclipped(string clip)
    {
        float[] samples = Synth.Make(clip);

        float seconds = samples.Length / (float)SoundSynth.SAMPLE_RATE;
        // Effects last from 0.03 to 2 seconds, music up to 30.
        Assert.InRange(seconds, 0.03f, DesktopSoundPlayer.IsMusic(clip) ? 30f : 2f);
        float peak = 0f;
        foreach (float s in samples)
        {
            Assert.False(float.IsNaN(s) || float.IsInfinity(s));
            // Taken over absolute values, so a deep negative swing counts as much as a positive
            // one.
            peak = Math.Max(peak, MathF.Abs(s));
        }
        // Loud enough to hear, with headroom so several clips at once stay under full scale.
        Assert.InRange(peak, 0.3f, DesktopSoundPlayer.IsMusic(clip) ? SoundSynth.MUSIC_PEAK + 1e-4f : SoundSynth.SFX_PEAK + 1e-4f);
    }

    [Theory]
    [MemberData(nameof(CatalogueClips))]
    public void Clips_end_without_a_click(string clip)
    {
        float[] samples = Synth.Make(clip);

        if (DesktopSoundPlayer.IsMusic(clip))
        {
            // A loop: the last sample leads smoothly into the first.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.05f, $"the loop jumps by {samples[^1] - samples[0]}");
        }
        else
        {
            // An effect is not looped, so it must itself come down to near zero; stopping at a
            // higher level would be heard as a click.
            Assert.True(MathF.Abs(samples[^1]) < 1e-3f, $"the clip ends at {samples[^1]}");
        }
    }

    [Fact]
    public void No_two_clips_are_the_same()
    {
        var names = Sounds.ClipNames.ToArray();
        var clips = names.Select(Synth.Make).ToArray();
        for (int a = 0; a < clips.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself.
            for (int b = a + 1; b < clips.Length; b++)
            {
                bool same = clips[a].Length == clips[b].Length && clips[a].AsSpan().SequenceEqual(clips[b]);
                Assert.False(same, $"{names[a]} and {names[b]} are the same sound");
            }
        }
    }

    [Fact]
    public void The_same_clip_is_made_the_same_every_time()
    {
        // The second synth is new while the shared one may have made other clips already, so the
        // samples may depend neither on the instance nor on what it made before.
        Assert.Equal(Synth.Make("Sfx_Hit_Player"), new SoundSynth().Make("Sfx_Hit_Player"));
    }

    // Zero crossings per second follow the pitch: a thud is low, a chime high, and the evolution climbs.
    [Theory]
    [InlineData("Sfx_Hit_Player", 0f, 400f)]
    [InlineData("Sfx_Coin", 1500f, 4000f)]
    [InlineData("Sfx_Btn_Click", 1500f, 6000f)]
    public void Thuds_are_low_and_chimes_high(string clip, float minCrossings, float maxCrossings)
    {
        float[] samples = Synth.Make(clip);

        // Only the first half is measured, which keeps a fading tail out of the rate.
        Assert.InRange(CrossingsPerSecond(samples, 0, samples.Length / 2), minCrossings, maxCrossings);
    }

    [Fact]
    public void The_evolution_rises()
    {
        float[] samples = Synth.Make("Sfx_Evolution");
        int quarter = samples.Length / 4;

        float early = CrossingsPerSecond(samples, 0, quarter);
        // The third quarter, set against the first: with 400 crossings per second early, more than
        // 600 are needed here.
        float later = CrossingsPerSecond(samples, quarter * 2, quarter * 3);

        Assert.True(later > early * 1.5f, $"{early:0} crossings per second early, {later:0} later");
    }

    [Fact]
    public void An_unknown_clip_is_refused()
    {
        Assert.False(Synth.CanMake("Sfx_Nothing"));
        Assert.Throws<ArgumentException>(() => Synth.Make("Sfx_Nothing"));
    }

    /// <summary>
    /// Sign changes per second between from (included) and to (excluded). A pure tone crosses zero
    /// twice per cycle, so 1000 Hz gives about 2000.
    /// </summary>
    private static float CrossingsPerSecond(float[] samples, int from, int to)
    {
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so a run of silence adds no crossings.
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                crossings++;
            }
        }
        return crossings / ((to - from) / (float)SoundSynth.SAMPLE_RATE);
    }
}
