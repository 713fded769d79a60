using System.Runtime.InteropServices;
using Marchline.Engine;
using Marchline.Game;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The game's sound output on the desktop. Every clip of the catalogue is synthesized when the audio device
/// opens; sounds play on a few voices each so that quick repeats (coins, hits) overlap instead of cutting one
/// another off; the music streams from memory and loops without a gap. With no audio device it logs once and
/// does nothing. While the window is away the music pauses and no sound starts.
/// </summary>
public sealed unsafe class DesktopSoundPlayer : ISoundPlayer, IDisposable
{
    public const string NO_DEVICE_MESSAGE = "audio: no sound device, the game runs silently";

    // Voices per sound: a clip started again while all of them play restarts the oldest.
    private const int VOICES = 4;

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);
    private MusicTrack? _playing;
    private bool _deviceOpen;
    private Task<MadeClips>? _made;
    private bool _paused;
    private bool _musicPaused;

    private DesktopSoundPlayer()
    {
    }

    /// <summary>There is a device and the clips are loaded; false means every call does nothing.</summary>
    public bool IsAvailable => _deviceOpen;

    /// <summary>The music clip playing (or paused), or none.</summary>
    public string? PlayingMusic => _playing?.Name;

    /// <summary>
    /// Opens the audio device and makes every clip of <paramref name="clipNames"/>; music clips
    /// (named "Music_...") become looping streams, the others sounds.
    /// </summary>
    public static DesktopSoundPlayer Open(IEnumerable<string> clipNames)
    {
        ArgumentNullException.ThrowIfNull(clipNames);
        var player = OpenDevice();
        if (player._deviceOpen)
        {
            player.Load(Make(clipNames));
        }
        return player;
    }

    /// <summary>
    /// Opens the audio device ahead of the window and, when there is one, makes the clips' samples on a worker while
    /// the window opens (a few hundred milliseconds a player would otherwise wait for before the first frame);
    /// <see cref="FinishOpening"/> loads them on the window's thread. With no device nothing is made.
    /// </summary>
    public static DesktopSoundPlayer OpenAhead(IEnumerable<string> clipNames)
    {
        ArgumentNullException.ThrowIfNull(clipNames);
        var player = OpenDevice();
        if (player._deviceOpen)
        {
            string[] names = [.. clipNames];
            player._made = Task.Run(() => Make(names));
        }
        return player;
    }

    /// <summary>A player that never opens the device, for the tools that play no sound: every call does nothing.</summary>
    public static DesktopSoundPlayer Closed() => new();

    /// <summary>Loads the clips <see cref="OpenAhead"/> started making (once); nothing for a player opened otherwise.</summary>
    public void FinishOpening()
    {
        if (_made is { } made)
        {
            _made = null;
            Load(made.GetAwaiter().GetResult());
        }
    }

    private static DesktopSoundPlayer OpenDevice()
    {
        var player = new DesktopSoundPlayer();
        AlsaMessages.Catch();
        Raylib.InitAudioDevice();
        AlsaMessages.Report();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Debug(NO_DEVICE_MESSAGE);
            return player;
        }
        player._deviceOpen = true;
        return player;
    }

    private void Load(MadeClips clips)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (string name in clips.Unmade)
        {
            Log.Error($"audio: no sound is made for the clip \"{name}\"; it stays silent");
        }
        foreach (var (name, wav) in clips.Wavs)
        {
            if (IsMusic(name))
            {
                var track = MusicTrack.Load(name, wav);
                if (track is not null)
                {
                    _music[name] = track;
                }
            }
            else
            {
                var voices = Voices.Load(name, wav);
                if (voices is not null)
                {
                    _sounds[name] = voices;
                }
            }
        }
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Log.Debug($"audio: {_sounds.Count} sounds and {_music.Count} music loops ready in {took.TotalMilliseconds:0} ms on the window's thread");
    }

    /// <summary>Every clip of <paramref name="clipNames"/> as WAV bytes, in order, and the names no sound is made for.</summary>
    public static MadeClips Make(IEnumerable<string> clipNames)
    {
        var synth = new SoundSynth();
        var wavs = new List<(string Name, byte[] Wav)>();
        var unmade = new List<string>();
        foreach (string name in clipNames)
        {
            if (synth.CanMake(name))
            {
                wavs.Add((name, WavEncoder.Encode(synth.Make(name), SoundSynth.SAMPLE_RATE)));
            }
            else
            {
                unmade.Add(name);
            }
        }
        return new MadeClips(wavs, unmade);
    }

    /// <summary>The clips' sounds as WAV bytes, and the clips none is made for.</summary>
    public sealed record MadeClips(IReadOnlyList<(string Name, byte[] Wav)> Wavs, IReadOnlyList<string> Unmade);

    public static bool IsMusic(string clipName) => clipName.StartsWith("Music_", StringComparison.Ordinal);

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_deviceOpen)
        {
            return;
        }
        if (!_music.TryGetValue(clip.Name, out var track))
        {
            LogUnknown(clip.Name);
            return;
        }
        StopAllMusic();
        track.Music.Looping = loop;
        Raylib.SetMusicVolume(track.Music, volume);
        Raylib.PlayMusicStream(track.Music);
        if (_paused || _musicPaused)
        {
            Raylib.PauseMusicStream(track.Music);
        }
        _playing = track;
    }

    public void SetMusicVolume(float volume)
    {
        if (_playing is not null)
        {
            Raylib.SetMusicVolume(_playing.Music, volume);
        }
    }

    public void StopAllMusic()
    {
        if (_playing is not null)
        {
            Raylib.StopMusicStream(_playing.Music);
            _playing = null;
        }
    }

    public void PlaySound(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_deviceOpen || _paused)
        {
            return;
        }
        if (!_sounds.TryGetValue(clip.Name, out var voices))
        {
            if (_music.ContainsKey(clip.Name))
            {
                return;
            }
            LogUnknown(clip.Name);
            return;
        }
        voices.Play(volume);
    }

    /// <summary>The game paused its music (true) or plays it on (false); sounds go on playing.</summary>
    public void PauseMusic(bool paused)
    {
        if (paused == _musicPaused)
        {
            return;
        }
        _musicPaused = paused;
        if (!_deviceOpen || _playing is null || _paused)
        {
            return;
        }
        if (paused)
        {
            Raylib.PauseMusicStream(_playing.Music);
        }
        else
        {
            Raylib.ResumeMusicStream(_playing.Music);
        }
    }

    /// <summary>The music is held by the game's pause.</summary>
    public bool IsMusicPaused => _musicPaused;

    /// <summary>Keeps the music stream fed; call once a frame.</summary>
    public void Update()
    {
        if (_playing is not null && !_paused && !_musicPaused)
        {
            Raylib.UpdateMusicStream(_playing.Music);
            // A clip played without looping ends by itself.
            if (!Raylib.IsMusicStreamPlaying(_playing.Music))
            {
                _playing = null;
            }
        }
    }

    /// <summary>The window lost the player (true) or has them back (false): the music pauses and resumes, sounds stop.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused || !_deviceOpen)
        {
            _paused = paused;
            return;
        }
        _paused = paused;
        if (paused)
        {
            foreach (var v in _sounds.Values)
            {
                v.Stop();
            }
            if (_playing is not null)
            {
                Raylib.PauseMusicStream(_playing.Music);
            }
        }
        else if (_playing is not null && !_musicPaused)
        {
            Raylib.ResumeMusicStream(_playing.Music);
        }
    }

    private void LogUnknown(string name)
    {
        if (_unknownLogged.Add(name))
        {
            Log.Error($"audio: the clip \"{name}\" has no sound; it stays silent");
        }
    }

    public void Dispose()
    {
        if (!_deviceOpen)
        {
            return;
        }
        StopAllMusic();
        foreach (var v in _sounds.Values)
        {
            v.Dispose();
        }
        foreach (var m in _music.Values)
        {
            m.Dispose();
        }
        _sounds.Clear();
        _music.Clear();
        _deviceOpen = false;
        Raylib.CloseAudioDevice();
    }

    /// <summary>One clip loaded once, with aliases sharing its samples so it can sound several times at once.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly Sound[] _voices;
        private int _next;

        private Voices(Sound[] voices) => _voices = voices;

        public static Voices? Load(string name, byte[] wav)
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Error($"audio: the sound \"{name}\" could not be made");
                return null;
            }
            Sound sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Error($"audio: the sound \"{name}\" could not be loaded");
                return null;
            }
            var voices = new Sound[VOICES];
            voices[0] = sound;
            for (int i = 1; i < VOICES; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(sound);
            }
            return new Voices(voices);
        }

        public void Play(float volume)
        {
            // A free voice if there is one, else the one that started longest ago.
            int pick = _next;
            for (int i = 0; i < _voices.Length; i++)
            {
                int k = (_next + i) % _voices.Length;
                if (!Raylib.IsSoundPlaying(_voices[k]))
                {
                    pick = k;
                    break;
                }
            }
            _next = (pick + 1) % _voices.Length;
            Raylib.SetSoundVolume(_voices[pick], volume);
            Raylib.PlaySound(_voices[pick]);
        }

        public void Stop()
        {
            foreach (var v in _voices)
            {
                Raylib.StopSound(v);
            }
        }

        public void Dispose()
        {
            for (int i = 1; i < _voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib.UnloadSound(_voices[0]);
        }
    }

    /// <summary>A music clip streamed from a WAV image in native memory, which must live as long as the stream.</summary>
    private sealed class MusicTrack : IDisposable
    {
        private byte* _data;

        private MusicTrack(string name, Music music, byte* data)
        {
            Name = name;
            Music = music;
            _data = data;
        }

        public string Name { get; }

        public Music Music;

        public static MusicTrack? Load(string name, byte[] wav)
        {
            byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
            Music music;
            fixed (byte* fileType = WavFileType)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, data, wav.Length);
            }
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                Log.Error($"audio: the music \"{name}\" could not be loaded");
                return null;
            }
            return new MusicTrack(name, music, data);
        }

        public void Dispose()
        {
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(_data);
            _data = null;
        }
    }

    // The loader takes the file type as a C string.
    private static readonly byte[] WavFileType = ".wav\0"u8.ToArray();
}
