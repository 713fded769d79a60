/*
 * Drives the desktop sound player through its public calls and judges it by its log lines and by
 * the music it says is playing. The constructor points the global log sink at a list and Dispose
 * puts the earlier sink back, so the class must not overlap with others that depend on that sink.
 * What is asserted depends on whether the machine has an audio device.
 */
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Audio;

/// <summary>The desktop's sound output, through whatever audio device this machine has (none in CI).</summary>
[Collection(DisplayCollection.NAME)]
public sealed class DesktopSoundPlayerTests : IDisposable
{
    private readonly List<string> _lines = [];
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the sink from before the
    /// test replaces it.
    /// </summary>
    private readonly Action<LogLevel, string>? _previousSink = Log.Sink;

    public DesktopSoundPlayerTests()
    {
        Log.Sink = (_, line) => _lines.Add(line);
    }

    public void Dispose() => Log.Sink = _previousSink;

    // opened at once, or ahead of the window with the clips made on a worker meanwhile
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_call_works_with_or_without_a_device_and_a_missing_device_is_logged_once(bool ahead)
    {
        using var player = ahead ? DesktopSoundPlayer.OpenAhead(Sounds.ClipNames) : DesktopSoundPlayer.Open(Sounds.ClipNames);
        // Called for both ways of opening, so that the calls below start from the same state.
        player.FinishOpening();
        var music = new AudioClip("Music_Gameplay");

        player.PlayMusic(music, 1f, loop: true);
        player.SetMusicVolume(0.5f);
        foreach (string name in Sounds.ClipNames)
        {
            player.PlaySound(new AudioClip(name), 0.2f);
        }
        player.PlaySound(new AudioClip("Sfx_Coin"), 0.2f);
        player.Update();
        player.SetPaused(true);
        // Played while paused: this must neither throw nor log a failure.
        player.PlaySound(new AudioClip("Sfx_Coin"), 1f);
        player.Update();
        player.SetPaused(false);

        if (player.IsAvailable)
        {
            Assert.Equal("Music_Gameplay", player.PlayingMusic);
            Assert.DoesNotContain(_lines, l => l.Contains("could not", StringComparison.Ordinal));
        }
        else
        {
            // Exactly one such line, although many clips were played above.
            Assert.Single(_lines, l => l == DesktopSoundPlayer.NO_DEVICE_MESSAGE);
            Assert.Null(player.PlayingMusic);
        }
        player.StopAllMusic();
        Assert.Null(player.PlayingMusic);
    }

    [SkippableFact]
    public void A_clip_without_a_sound_is_reported_once_and_stays_silent()
    {
        using var player = DesktopSoundPlayer.Open(["Sfx_Coin"]);
        // Needs SkippableFact: under a plain Fact the skip would count as a failure.
        Skip.IfNot(player.IsAvailable, "no sound device here");

        player.PlaySound(new AudioClip("Sfx_Unheard"), 1f);
        player.PlaySound(new AudioClip("Sfx_Unheard"), 1f);
        player.PlayMusic(new AudioClip("Music_Unheard"), 1f, loop: true);

        // Two plays of the same missing clip, one line.
        Assert.Single(_lines, l => l.Contains("Sfx_Unheard", StringComparison.Ordinal));
        Assert.Single(_lines, l => l.Contains("Music_Unheard", StringComparison.Ordinal));
        Assert.Null(player.PlayingMusic);
    }
}
