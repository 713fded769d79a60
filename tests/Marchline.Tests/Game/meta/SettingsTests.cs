/*
 * Drives the settings window through its buttons and follows each press to where it must arrive:
 * the window's own flags, the data in memory, the written save, the sound player or the display
 * window. Events is cleared and Clicks is read after the window has opened, so that what is
 * compared belongs to the press alone. Later tests cover links, display switches, the closing
 * slide and keyboard focus.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The settings window: the three switches and their rules, the events, the links, the display switches, the close.</summary>
public sealed class SettingsTests : WindowsFixture
{
    /// <summary>
    /// Reads the on or off word from the label named State below a button; a missing button or
    /// label fails the test with an exception.
    /// </summary>
    private static string Word(UIImage? button) => button!.Node.FindDeep("State")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_fresh_save_shows_sound_music_and_vibration_on_with_no_button_greyed_and_the_games_version()
    {
        var settings = OpenSettings();

        Assert.True(settings.IsSoundOn);
        Assert.True(settings.IsMusicOn);
        Assert.True(settings.IsVibrationOn);
        Assert.Equal(0f, settings._btnSound!.GreyOut);
        Assert.Equal(0f, settings._btnVibration!.GreyOut);
        Assert.Equal(PopupSettings.ON, Word(settings._btnSound));
        Assert.Equal(SettingsContent.VERSION_CAPTION + "9.8.7", settings.txtVersion!.Text);
        Assert.Equal(nameof(PopupSettings), Popups.DescribeStack());
    }

    /// <summary>
    /// Each value is inverted by itself, so 1 and 0 become 0 and 1 instead of both following the
    /// sound. The click plays at the new volume, so it is heard only when sound ends up on. Music
    /// switched off this way logs no event of its own.
    /// </summary>
    [Theory]
    // sound and music on: both off, the two events, and the click after the change is silent
    [InlineData(1, 1, 0, 0, new[] { "settings_sound_onoff_button_click", "sound_off" }, 0)]
    // both off: both on, one event, the click heard
    [InlineData(0, 0, 1, 1, new[] { "settings_sound_onoff_button_click" }, 1)]
    // sound on, music off after a music press: sound off, music on
    [InlineData(1, 0, 0, 1, new[] { "settings_sound_onoff_button_click", "sound_off" }, 0)]
    public void Sound_flips_sound_and_music_each_on_its_own_and_clicks_after_the_change(int sound, int music, int soundAfter, int musicAfter,
        string[] events, int clicks)
    {
        DataGameSave.data.soundVolume = sound;
        DataGameSave.data.musicVolume = music;
        var settings = OpenSettings();
        int before = Clicks;
        Events.Clear();

        Tap(PopupSettings.SOUND_BUTTON);

        Assert.Equal(events, Events);
        Assert.Equal(clicks, Clicks - before);
        Assert.Equal(soundAfter, DataGameSave.data.soundVolume);
        Assert.Equal(musicAfter, DataGameSave.data.musicVolume);
        // The player's two sound volumes follow the sound switch and the music volume follows
        // music, without the window being closed first.
        Assert.Equal(soundAfter, SoundPlayer.SoundsVolume);
        Assert.Equal(soundAfter, SoundPlayer.InterfaceSoundsVolume);
        Assert.Equal(musicAfter, SoundPlayer.MusicVolume);
        // A GreyOut of 1 marks a switch that is off, and 0 one that is on.
        Assert.Equal(soundAfter == 1 ? 0f : 1f, settings._btnSound!.GreyOut);
        // written at once
        Assert.Equal(soundAfter, Saved.soundVolume);
        // Saved is compared as well as the data in memory, since a change kept only in memory
        // would be lost on exit.
        Assert.Equal(musicAfter, Saved.musicVolume);
    }

    /// <summary>
    /// Sound stays on in both rows, so the click is heard even when the press switches something
    /// off.
    /// </summary>
    [Theory]
    [InlineData(PopupSettings.MUSIC_BUTTON, new[] { "music_off" })]
    [InlineData(PopupSettings.VIBRATION_BUTTON, new[] { "settings_vibration_onoff_button_click", "Vibration_off" })]
    public void Music_and_vibration_switch_alone_log_their_events_and_are_saved(string button, string[] events)
    {
        var settings = OpenSettings();
        int before = Clicks;
        Events.Clear();

        Tap(button);
        Assert.Equal(events, Events);
        Assert.Equal(1, Clicks - before);
        var saved = Saved;
        bool music = button == PopupSettings.MUSIC_BUTTON;
        Assert.Equal(music ? 0 : 1, saved.musicVolume);
        // Pressing music must leave vibration allowed and pressing vibration must forbid it, so
        // the expected value equals the music flag.
        Assert.Equal(music, saved.isAllowVibration);
        Assert.Equal(1, saved.soundVolume);

        // switched back on: no "off" event
        Events.Clear();
        Tap(button);
        // Vibration logs its button event in both directions, whereas music logs nothing when it
        // comes back on.
        Assert.Equal(music ? [] : ["settings_vibration_onoff_button_click"], Events);
        Assert.True(music ? settings.IsMusicOn : settings.IsVibrationOn);
    }

    [Fact]
    public void The_colour_blind_palette_is_kept_in_the_preferences_and_read_back_by_the_next_launch()
    {
        var settings = OpenSettings();
        Assert.Equal(PopupSettings.OFF, Word(settings._btnColourBlind));
        int before = Clicks;

        Tap(PopupSettings.COLOUR_BLIND_BUTTON);
        Assert.True(Palette.IsColourBlind);
        Assert.Equal(1, Prefs.GetInt(Palette.KEY_COLOUR_BLIND, 0));
        Assert.Equal(PopupSettings.ON, Word(settings._btnColourBlind));
        Assert.Equal(0f, settings._btnColourBlind!.GreyOut);
        Assert.Equal(1, Clicks - before);
        Assert.True(SaveExists);

        // the next launch knows only the preferences
        GameContext.Current.Ui.ColourBlindPalette = null;
        // With the remembered value cleared, the answer has to come from the preferences.
        Assert.True(Palette.IsColourBlind);
        Tap(PopupSettings.CLOSE_BUTTON);
        // Lets the closing slide finish before the window is opened again.
        Run(0.5f);
        OpenSettings();
        Assert.Equal(PopupSettings.ON, Word(settings._btnColourBlind));

        Tap(PopupSettings.COLOUR_BLIND_BUTTON);
        Assert.False(Palette.IsColourBlind);
        GameContext.Current.Ui.ColourBlindPalette = null;
        // Off must survive as well: a cleared memory and a stored off may not bring the palette
        // back.
        Assert.False(Palette.IsColourBlind);
        Assert.Equal(1f, settings._btnColourBlind.GreyOut);
    }

    /// <summary>
    /// Just the privacy link logs an event; terms and store expect an empty list, though all three
    /// click.
    /// </summary>
    [Theory]
    [InlineData(PopupSettings.PRIVACY_BUTTON, "https://marchline.example/privacy", new[] { "settings_policy_button_click" })]
    [InlineData(PopupSettings.TERMS_BUTTON, "https://marchline.example/terms", new string[0])]
    [InlineData(PopupSettings.RATE_BUTTON, "https://marchline.example/store", new string[0])]
    public void The_links_open_through_the_device_with_a_click(string button, string link, string[] events)
    {
        // Loads the links from the content before the window opens, because the expected addresses
        // come from there.
        GameLinks.Current = GameLinks.Load(World.Resources);
        OpenSettings();
        int before = Clicks;
        Events.Clear();

        Tap(button);
        Assert.Equal([link], Links.Opened);
        Assert.Equal(events, Events);
        Assert.Equal(1, Clicks - before);
    }

    [Theory]
    [InlineData(PopupSettings.FULLSCREEN_BUTTON)]
    [InlineData(PopupSettings.VSYNC_BUTTON)]
    [InlineData(PopupSettings.ANTI_ALIASING_BUTTON)]
    public void A_display_switch_is_handed_to_the_window_at_once(string button)
    {
        var settings = OpenSettings();
        // Maps the button under test to the window property it controls; the last arm stands for
        // anti-aliasing.
        bool Read() => button switch
        {
            PopupSettings.FULLSCREEN_BUTTON => Window.Fullscreen,
            PopupSettings.VSYNC_BUTTON => Window.VSync,
            _ => Window.AntiAliasing,
        };
        // Compares with the state found beforehand, so the test does not depend on which switches
        // start on.
        bool before = Read();
        Tap(button);
        Assert.Equal(!before, Read());
        var image = settings.Node.FindDeep(button)!.GetComponent<UIImage>()!;
        Assert.Equal(before ? 1f : 0f, image.GreyOut);
        Assert.Equal(before ? PopupSettings.OFF : PopupSettings.ON, Word(image));
    }

    [Fact]
    public void Without_a_window_the_display_switches_are_not_shown()
    {
        // Has to happen before the window opens. The sound button is checked too, to show that
        // just the display switches depend on a window.
        Platform.Window = null;
        OpenSettings();
        Assert.Equal(UIElementState.Hidden, StateOf(PopupSettings.FULLSCREEN_BUTTON));
        Assert.Equal(UIElementState.Visible, StateOf(PopupSettings.SOUND_BUTTON));
    }

    [Fact]
    public void Closing_slides_the_panel_back_to_0_in_0_3_s_and_only_then_the_window_goes()
    {
        var settings = OpenSettings();
        Assert.Equal(PopupSettings.SHOWN_X, settings._contentRoot!.AnchoredPosition.X, 2);

        Tap(PopupSettings.CLOSE_BUTTON);
        // a second press while it slides changes nothing
        settings.OnClose();
        // Calls the handler directly during the slide. The volume still being 1 below shows that a
        // closing window ignores its switches.
        settings.OnSound();
        Run(0.15f);
        // Halfway through the 0.3 s the panel must be between its two ends, and the window still
        // on the stack.
        Assert.InRange(settings._contentRoot.AnchoredPosition.X, 20f, 190f);
        Assert.Equal(nameof(PopupSettings), Popups.DescribeStack());
        Assert.Equal(1, DataGameSave.data.soundVolume);
        // Brings the total to 0.35 s, just past the end of the slide.
        Run(0.2f);
        Assert.Equal(0f, settings._contentRoot.AnchoredPosition.X, 2);
        Assert.Empty(Popups.Stacks);

        // opened again, it rereads the save
        DataGameSave.data.isAllowVibration = false;
        // The checks below use the reference from the first opening, so they rely on the window
        // being reused.
        OpenSettings();
        Assert.False(settings.IsVibrationOn);
        Assert.Equal(1f, settings._btnVibration!.GreyOut);
    }

    [Fact]
    public void Every_control_of_the_window_is_reached_by_the_keyboard_and_Confirm_presses_it()
    {
        var navigator = World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        var settings = OpenSettings();
        string[] all =
        [
            PopupSettings.SOUND_BUTTON, PopupSettings.MUSIC_BUTTON, PopupSettings.VIBRATION_BUTTON, PopupSettings.COLOUR_BLIND_BUTTON,
            PopupSettings.FULLSCREEN_BUTTON,
            PopupSettings.VSYNC_BUTTON, PopupSettings.ANTI_ALIASING_BUTTON, PopupSettings.PRIVACY_BUTTON, PopupSettings.TERMS_BUTTON,
            PopupSettings.RATE_BUTTON, PopupSettings.CLOSE_BUTTON,
        ];
        var reached = new HashSet<string>();
        // One press for each of the eleven controls. The set drops repeats, so a control focused
        // twice would leave another one missing from it.
        for (int i = 0; i < all.Length; i++)
        {
            World.Input.PressAction(KeyboardNavigator.NEXT);
            World.Step(FRAME);
            reached.Add(navigator.Focus!.Name);
        }
        // Both sides are sorted, so the order in which focus moves is left free.
        Assert.Equal(all.Order(), reached.Order());

        // Focus goes round again from the last control. The loop ends because the comparison above
        // has shown that this button can be reached.
        while (navigator.Focus!.Name != PopupSettings.VIBRATION_BUTTON)
        {
            World.Input.PressAction(KeyboardNavigator.NEXT);
            World.Step(FRAME);
        }
        World.Input.PressAction(KeyboardNavigator.CONFIRM);
        World.Step(FRAME);
        // Vibration starts on in a fresh save, so false proves that Confirm pressed the focused
        // button.
        Assert.False(settings.IsVibrationOn);
    }
}
