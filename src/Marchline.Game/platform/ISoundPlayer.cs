namespace Marchline.Game;

/// <summary>
/// The host's audio output. It only plays: the game's <see cref="SoundPlayer"/> keeps the global volumes and
/// hands every call the level to play at (0 to 1). Calls come from the main thread; failures may throw and
/// are logged by the caller.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Starts <paramref name="clip"/> as the music, in place of any music playing.</summary>
    void PlayMusic(AudioClip clip, float volume, bool loop);

    /// <summary>Changes the level of the music playing; nothing when none plays.</summary>
    void SetMusicVolume(float volume);

    void StopAllMusic();

    /// <summary>Holds the music where it is (true) or plays it on (false); an output without music has nothing to hold.</summary>
    void PauseMusic(bool paused)
    {
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever else is playing.</summary>
    void PlaySound(AudioClip clip, float volume);
}
