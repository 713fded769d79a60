using System.Globalization;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>A sound output that writes down every call, as "music Clip 1 loop", "sound Clip 0.25", "music level 0", "stop music".</summary>
internal sealed class RecordingSoundPlayer(List<string>? sharedLog = null) : ISoundPlayer
{
    public List<string> Calls { get; } = sharedLog ?? [];

    /// <summary>When set, every call throws this after being written down.</summary>
    public Exception? Failure { get; set; }

    public void PlayMusic(AudioClip clip, float volume, bool loop) =>
        Record($"music {clip.Name} {F(volume)}{(loop ? " loop" : "")}");

    public void SetMusicVolume(float volume) => Record($"music level {F(volume)}");

    public void StopAllMusic() => Record("stop music");

    public void PlaySound(AudioClip clip, float volume) => Record($"sound {clip.Name} {F(volume)}");

    public void PauseMusic(bool paused) => Record(paused ? "pause music" : "resume music");

    private void Record(string call)
    {
        Calls.Add(call);
        if (Failure is not null)
        {
            throw Failure;
        }
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
