using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The game's sound player: plays clips as music or as sounds through the host's output
/// (<see cref="Platform.SoundPlayer"/>), scaled by three global volumes that the player's switches set.
/// A missing clip plays nothing; a failing output is logged once and never reaches the caller.
/// </summary>
public static class SoundPlayer
{
    // the volumes, the music and whether a failure was logged live in the game's context
    private static GameContext.AudioState State => GameContext.Current.Audio;

    /// <summary>Global music volume, 0 to 1; a change applies to the music playing at once.</summary>
    public static float MusicVolume
    {
        get => State.MusicVolume;
        set
        {
            var state = State;
            state.MusicVolume = Level(value);
            if (state.Music is null)
            {
                return;
            }
            try
            {
                Platform.SoundPlayer.SetMusicVolume(state.MusicClipVolume * state.MusicVolume);
            }
            catch (Exception e)
            {
                LogOutputFailure(e);
            }
        }
    }

    /// <summary>Global volume of sound effects, 0 to 1.</summary>
    public static float SoundsVolume
    {
        get => State.SoundsVolume;
        set => State.SoundsVolume = Level(value);
    }

    /// <summary>Global volume of interface sounds (button clicks), 0 to 1.</summary>
    public static float InterfaceSoundsVolume
    {
        get => State.InterfaceSoundsVolume;
        set => State.InterfaceSoundsVolume = Level(value);
    }

    /// <summary>The clip playing as music, or none.</summary>
    public static AudioClip? CurrentMusic => State.Music;

    /// <summary>
    /// Applies the saved switches: the music volume follows <paramref name="musicVolume"/>, the sounds and
    /// interface-sounds volumes both follow <paramref name="soundVolume"/> (1 on, 0 off).
    /// </summary>
    public static void ApplySwitches(int musicVolume, int soundVolume)
    {
        MusicVolume = musicVolume;
        SoundsVolume = soundVolume;
        InterfaceSoundsVolume = soundVolume;
    }

    /// <summary>
    /// Starts <paramref name="clip"/> as the music in place of any other. It plays even while the music volume
    /// is 0, so that switching music on later is heard at once.
    /// </summary>
    public static void PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        if (clip is null)
        {
            return;
        }
        var state = State;
        state.Music = clip;
        state.MusicClipVolume = Level(volume);
        float level = state.MusicClipVolume * state.MusicVolume;
        try
        {
            Platform.SoundPlayer.PlayMusic(clip, level, loop);
        }
        catch (Exception e)
        {
            LogOutputFailure(e);
        }
    }

    public static void StopAllMusic()
    {
        State.Music = null;
        try
        {
            Platform.SoundPlayer.StopAllMusic();
        }
        catch (Exception e)
        {
            LogOutputFailure(e);
        }
    }

    /// <summary>Pauses the music where it is (true) or plays it on from there (false); sounds still play.</summary>
    public static void PauseMusic(bool paused)
    {
        try
        {
            Platform.SoundPlayer.PauseMusic(paused);
        }
        catch (Exception e)
        {
            LogOutputFailure(e);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once as a sound effect at <paramref name="volume"/> times the sounds volume.</summary>
    public static void PlaySound(AudioClip? clip, float volume = 1f) => PlayOnce(clip, volume * State.SoundsVolume);

    /// <summary>Plays <paramref name="clip"/> once as an interface sound at <paramref name="volume"/> times the interface volume.</summary>
    public static void PlayInterfaceSound(AudioClip? clip, float volume = 1f) => PlayOnce(clip, volume * State.InterfaceSoundsVolume);

    private static void PlayOnce(AudioClip? clip, float volume)
    {
        float level = Level(volume);
        if (clip is null || level <= 0f)
        {
            return;
        }
        try
        {
            Platform.SoundPlayer.PlaySound(clip, level);
        }
        catch (Exception e)
        {
            LogOutputFailure(e);
        }
    }

    // A broken output would fail on every coin and shot; one line says enough.
    private static void LogOutputFailure(Exception e)
    {
        var state = State;
        if (state.OutputFailureLogged)
        {
            return;
        }
        state.OutputFailureLogged = true;
        Log.Error($"Sound output failed ({e.GetType().Name}: {e.Message}); the game goes on silently and logs no more sound failures");
    }

    private static float Level(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
