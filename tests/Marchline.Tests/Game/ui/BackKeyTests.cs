/*
 * Presses the back, pause and hold actions in a world with a home screen, popups and a pause
 * panel, and checks which of them answers. Back goes to an open popup or a playing video first;
 * with neither, it toggles the pause panel during a run and does nothing at home. A pause shows in
 * PausePanel.IsPaused, in a TimeScale of 0 and in the music calls. Tests that expect a pause must
 * therefore call StartRun first, and Run gives closing windows time to finish.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

/// <summary>Esc as the back key: closing the top window, the earned video, the pause panel of a run, and the focus overlay.</summary>
public sealed class BackKeyTests : WindowsFixture
{
    /// <summary>
    /// The assertion stops a test here if the tap did not start the run, since back and pause would
    /// then be ignored and the later failure would mislead.
    /// </summary>
    private void StartRun()
    {
        Tap(ScreensContent.START_CONTROL);
        Run(0.2f);
        Assert.True(GameStateManager.IS_GAME_START);
    }

    [Theory]
    [InlineData(nameof(PopupSpinWheel))]
    [InlineData(nameof(PopupSettings))]
    public void Esc_closes_the_top_window_through_its_close_control(string window)
    {
        if (window == nameof(PopupSpinWheel))
        {
            OpenWheel();
        }
        else
        {
            OpenSettings();
        }
        Assert.Equal(window, Popups.DescribeStack());

        PressBack();
        Run(0.5f);
        Assert.Empty(Popups.Stacks);
        // Home still shown and no pause prove that one press closed the window and was not also
        // passed on to the pause panel.
        Assert.True(UI.IsHomeShown);
        Assert.False(PausePanel.IsPaused);
    }

    [Fact]
    public void Esc_leaves_a_turning_wheel_alone_and_closes_the_wheel_once_it_has_stopped()
    {
        var wheel = OpenWheel();
        Tap(PopupSpinWheel.SPIN_BUTTON);
        // The wheel turns only after the video has been watched, so this call has to come between
        // the tap and the check of IsSpinning.
        Ads.Watch();
        Run(0.3f);
        Assert.True(wheel.IsSpinning);
        PressBack();
        Run(0.5f);
        Assert.Equal(nameof(PopupSpinWheel), Popups.DescribeStack());
        // Long enough for the spin to end. The press made during the spin must not be remembered,
        // so a new one is needed to close the wheel.
        Run(6f);
        Assert.False(wheel.IsSpinning);
        PressBack();
        Run(0.5f);
        Assert.Empty(Popups.Stacks);
    }

    [Fact]
    public void Esc_closes_a_rewarded_video_only_once_its_reward_is_earned()
    {
        var card = World.Resources.LoadTemplate(RewardedVideoCard.TEMPLATE_PATH)!.Instantiate(World).GetComponent<RewardedVideoCard>()!;
        int completed = 0;
        int closed = 0;
        // The video lasts 1 second. The press after one frame is refused, and the one after
        // another 1.1 seconds closes the card because the reward has been counted by then.
        card.Play(1f, () => completed++, () => { }, () => closed++);
        World.Step(FRAME);

        PressBack();
        Assert.True(card.IsPlaying);
        Run(1.1f);
        Assert.Equal(1, completed);
        PressBack();
        Assert.False(card.IsPlaying);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void In_a_run_Esc_pauses_the_clock_and_the_music_under_the_panel_and_Esc_again_resumes()
    {
        StartRun();
        // Drops the calls made while the run started, so the lists below hold only what the pause
        // and the resume send.
        Sound.Calls.Clear();

        PressBack();
        Assert.True(PausePanel.IsPaused);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(["pause music"], Sound.Calls);
        Assert.Equal(UIElementState.Visible, StateOf(PausePanel.RESUME_BUTTON));
        // World time is multiplied by TimeScale, so half a second of frames at scale 0 must leave
        // it exactly where it was.
        double before = World.Time.Time;
        Run(0.5f);
        Assert.Equal(before, World.Time.Time);

        PressBack();
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(["pause music", "resume music"], Sound.Calls);
        Assert.Equal(UIElementState.Hidden, StateOf(PausePanel.RESUME_BUTTON));
    }

    [Fact]
    public void The_panels_settings_open_over_it_Esc_closes_them_first_and_Quit_asks_the_window_to_close()
    {
        StartRun();
        PressBack();
        Tap(PausePanel.SETTINGS_BUTTON);
        Assert.Equal(nameof(PopupSettings), Popups.DescribeStack());
        // the clock stands still, yet the settings panel slides in real time
        Tap(PopupSettings.SOUND_BUTTON);
        Assert.Equal(0, DataGameSave.data.soundVolume);

        // The popup lies above the pause panel and takes this press; the run stays paused until
        // the panel itself is answered.
        PressBack();
        Run(0.4f);
        Assert.Empty(Popups.Stacks);
        Assert.True(PausePanel.IsPaused);

        Tap(PausePanel.QUIT_BUTTON);
        Assert.Equal(1, Window.CloseRequests);
    }

    [Fact]
    public void At_home_with_no_window_Esc_does_nothing()
    {
        PressBack();
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Empty(Popups.Stacks);
    }

    /// <summary>
    /// The clock stops on lost focus in both cases, but the overlay belongs to a run only. At home
    /// the time scale drops to 0 with nothing shown.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_during_a_run_shows_the_Paused_overlay_until_the_focus_is_back(bool inRun, bool shown)
    {
        if (inRun)
        {
            StartRun();
        }
        ApplicationEvents.Focus(World, false);
        Assert.Equal(shown, PausePanel.IsAwayShown);
        Assert.Equal(0f, World.Time.TimeScale);
        ApplicationEvents.Focus(World, true);
        Assert.False(PausePanel.IsAwayShown);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void The_keyboard_reaches_every_control_of_the_wheel_and_the_pause_panel_and_Confirm_resumes()
    {
        var navigator = World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        OpenWheel();
        var names = new HashSet<string>();
        // Four presses on two controls go round twice; the set drops the repeats, so a third
        // reachable control would show up as an extra name.
        for (int i = 0; i < 4; i++)
        {
            World.Input.PressAction(KeyboardNavigator.NEXT);
            World.Step(FRAME);
            names.Add(navigator.Focus!.Name);
        }
        Assert.Equal([PopupSpinWheel.SPIN_BUTTON, PopupSpinWheel.CLOSE_BUTTON], names.Order());
        PressBack();
        Run(0.5f);

        StartRun();
        PressBack();
        names.Clear();
        for (int i = 0; i < 3; i++)
        {
            World.Input.PressAction(KeyboardNavigator.NEXT);
            World.Step(FRAME);
            names.Add(navigator.Focus!.Name);
        }
        // Compared without sorting, so this also checks that the focus walks Resume, Settings,
        // Quit in that order.
        Assert.Equal([PausePanel.RESUME_BUTTON, PausePanel.SETTINGS_BUTTON, PausePanel.QUIT_BUTTON], names);
        // The focus stands on Quit after three steps, so two steps back bring it to Resume before
        // Confirm.
        World.Input.PressAction(KeyboardNavigator.PREVIOUS);
        World.Step(FRAME);
        World.Input.PressAction(KeyboardNavigator.PREVIOUS);
        World.Step(FRAME);
        World.Input.PressAction(KeyboardNavigator.CONFIRM);
        World.Step(FRAME);
        Assert.False(PausePanel.IsPaused);
    }

    /// <summary>
    /// Unlike back, the pause action never closes a popup: with the settings open it changes
    /// nothing, and the popup has to be closed with back before the run can start.
    /// </summary>
    [Fact]
    public void The_pads_Start_pauses_a_run_and_resumes_it_and_leaves_windows_and_home_alone()
    {
        PressPause();
        Assert.False(PausePanel.IsPaused);
        OpenSettings();
        PressPause();
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(nameof(PopupSettings), Popups.DescribeStack());
        PressBack();
        Run(0.5f);

        StartRun();
        PressPause();
        Assert.True(PausePanel.IsPaused);
        Assert.Equal(0f, World.Time.TimeScale);
        PressPause();
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    /// <summary>
    /// Hold only ever moves towards a pause: at home it is ignored, in a run it pauses, and a
    /// second one leaves the pause in place where the pause action would have resumed.
    /// </summary>
    [Fact]
    public void A_pad_pulled_out_pauses_a_run_and_never_resumes_one()
    {
        Hold();
        Assert.False(PausePanel.IsPaused);
        StartRun();
        Hold();
        Assert.True(PausePanel.IsPaused);
        Hold();
        Assert.True(PausePanel.IsPaused);
    }

    private void PressPause()
    {
        World.Input.PressAction(BackKey.PAUSE);
        World.Step(FRAME);
    }

    private void Hold()
    {
        World.Input.PressAction(BackKey.HOLD);
        World.Step(FRAME);
    }
}
