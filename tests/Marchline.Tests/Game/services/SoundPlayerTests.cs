/*
 * Drives the static SoundPlayer and reads back, as text lines in Sound.Calls, what reached the
 * audio output. A test sets the volumes through ApplySwitches or directly, plays clips, then
 * compares the recorded lines in order. The volumes and the current music outlive a single call,
 * so the order of switching, playing and stopping decides which lines appear.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

public sealed class SoundPlayerTests : GameFixture
{
    private static readonly AudioClip Music = new("Music_Gameplay");
    private static readonly AudioClip Click = new("Sfx_Btn_Click");
    private static readonly AudioClip Coin = new("Sfx_Coin");

    /// <summary>
    /// Music at volume 0 is still started, so a later switch can raise it, while a sound at 0
    /// leaves no line at all. The coin's level is clip volume times switch: 0.2 x 1 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "music Music_Gameplay 1 loop|sound Sfx_Coin 0.2|sound Sfx_Btn_Click 1")]
    [InlineData(1, 0, "music Music_Gameplay 1 loop")]
    [InlineData(0, 1, "music Music_Gameplay 0 loop|sound Sfx_Coin 0.2|sound Sfx_Btn_Click 1")]
    [InlineData(0, 0, "music Music_Gameplay 0 loop")]
    public void The_switches_set_the_music_volume_and_both_sound_volumes(int musicVolume, int soundVolume, string expected)
    {
        SoundPlayer.ApplySwitches(musicVolume, soundVolume);

        SoundPlayer.PlayMusic(Music);
        SoundPlayer.PlaySound(Coin, 0.2f);
        SoundPlayer.PlayInterfaceSound(Click);

        Assert.Equal(expected, string.Join('|', Sound.Calls));
    }

    [Fact]
    public void A_fresh_save_plays_music_and_sounds_at_full_volume()
    {
        var fresh = new DataGameModel();
        // Both switches go to 0 first, so the 1s asserted below can only come from the fresh save.
        SoundPlayer.ApplySwitches(0, 0);

        SoundPlayer.ApplySwitches(fresh.musicVolume, fresh.soundVolume);

        Assert.Equal((1f, 1f, 1f), (SoundPlayer.MusicVolume, SoundPlayer.SoundsVolume, SoundPlayer.InterfaceSoundsVolume));
    }

    /// <summary>
    /// The music starts at 0 x 0.5 = 0; switching it on sends only a new level, 1 x 0.5 = 0.5, and
    /// does not restart the clip. After the stop, the last switch leaves no line.
    /// </summary>
    [Fact]
    public void Switching_music_changes_the_music_that_plays_and_only_while_it_plays()
    {
        SoundPlayer.ApplySwitches(0, 1);
        SoundPlayer.PlayMusic(Music, 0.5f);
        SoundPlayer.ApplySwitches(1, 1);
        SoundPlayer.StopAllMusic();
        SoundPlayer.ApplySwitches(0, 1);

        Assert.Equal(["music Music_Gameplay 0 loop", "music level 0.5", "stop music"], Sound.Calls);
    }

    /// <summary>
    /// NaN and -1 both end up silent, and 1 x 3 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, "")]
    [InlineData(-1f, 1f, "")]
    [InlineData(1f, 3f, "sound Sfx_Coin 1")]
    [InlineData(0.5f, 1f, "sound Sfx_Coin 0.5")]
    public void Levels_outside_zero_to_one_are_held_to_it(float global, float clipVolume, string expected)
    {
        SoundPlayer.SoundsVolume = global;
        SoundPlayer.PlaySound(Coin, clipVolume);

        Assert.InRange(SoundPlayer.SoundsVolume, 0f, 1f);
        Assert.Equal(expected, string.Join('|', Sound.Calls));
    }

    [Fact]
    public void An_unassigned_clip_plays_nothing()
    {
        SoundPlayer.PlayMusic(null);
        SoundPlayer.PlaySound(null);
        SoundPlayer.PlayInterfaceSound(null, 0.5f);

        Assert.Empty(Sound.Calls);
        Assert.Null(SoundPlayer.CurrentMusic);
    }

    [Fact]
    public void A_failing_output_is_logged_once_and_never_reaches_the_caller()
    {
        Sound.Failure = new InvalidOperationException("no device");

        SoundPlayer.PlayMusic(Music);
        SoundPlayer.MusicVolume = 0f;
        SoundPlayer.PlaySound(Coin);
        SoundPlayer.StopAllMusic();

        // All four calls are attempted although each one fails, yet the log holds a single line.
        Assert.Equal(4, Sound.Calls.Count);
        var error = Assert.Single(LogLines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("no device", error.Line, StringComparison.Ordinal);
    }
}
