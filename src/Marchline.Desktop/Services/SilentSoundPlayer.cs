using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The sound output when there is none: plays nothing, keeps nothing, and says so once in the log.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public SilentSoundPlayer(string reason)
    {
        Log.Debug($"No sound output ({reason}): the game runs silently");
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopAllMusic()
    {
    }

    public void PlaySound(AudioClip clip, float volume)
    {
    }
}
