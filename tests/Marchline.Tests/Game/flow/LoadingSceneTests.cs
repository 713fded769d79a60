/*
 * Plays the loading scene in simulated frames and checks its timing, its texts and the change to
 * gameplay. Progress fills over five seconds of game time in two halves, then a wait of one second
 * in real time leads to the gameplay scene, whose marker build raises GameplayLoads. Once that
 * change has happened the Loading property throws, so tests that go past it keep their own
 * reference or stop reading it.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

public sealed class LoadingSceneTests : LoadingFixture
{
    [Fact]
    public void At_sixty_frames_a_second_the_progress_is_half_after_two_and_a_half_seconds_full_after_five_and_the_game_opens_a_second_later()
    {
        LoadLoadingScene();
        float? atHalf = null;
        float? atDone = null;
        float? atGameplay = null;
        float previous = 0f;
        // Eight seconds of frames, though the game should open near six; the rest would expose a
        // second load.
        for (int frame = 1; frame <= 8 * 60; frame++)
        {
            float now = frame * FRAME;
            World.Step(FRAME);
            // Stops reading the scene once it is done, because Loading throws after the gameplay
            // scene has replaced it.
            if (atDone is null)
            {
                var loading = Loading;
                // The previous value as lower bound makes any step backwards fail.
                Assert.InRange(loading.LoadingPercent, previous, 1f);
                previous = loading.LoadingPercent;
                if (atHalf is null && loading.LoadingPercent >= 0.5f)
                {
                    atHalf = now;
                }
                if (loading.IsLoadingDone)
                {
                    atDone = now;
                }
            }
            if (atGameplay is null && GameplayLoads > 0)
            {
                atGameplay = now;
            }
        }

        // Allowed to be some frames late but not early, since the frame that crosses the half
        // writes no ratio and the new value appears on a later one.
        Assert.InRange(atHalf!.Value, 2.5f, 2.5f + 3 * FRAME);
        Assert.InRange(atDone!.Value, 5f - FRAME, 5f + 2 * FRAME);
        Assert.InRange(atGameplay!.Value - atDone.Value, 1f - 2 * FRAME, 1f + 2 * FRAME);
        Assert.Equal(1, GameplayLoads);
        Assert.Null(LoadingScene.Instance);
        Assert.NotNull(World.FindRoot(GameplayMarker));
        Assert.Null(World.FindRoot(LoadingSceneBuilder.CANVAS_NAME));
        Assert.Equal(SceneName.Gameplay, Scenes.Current);
        Assert.Equal(Scenes.NameOf(SceneName.Gameplay), World.SceneName);
    }

    [Fact]
    public void The_wait_after_loading_is_real_time_and_the_progress_is_game_time()
    {
        LoadLoadingScene();
        Frames(1f);
        float before = Loading.LoadingPercent;
        World.Time.TimeScale = 0f;
        Frames(1f);
        Assert.Equal(before, Loading.LoadingPercent);

        World.Time.TimeScale = 1f;
        // 1 + 4.1 seconds of game time pass the five needed; the frozen second in between adds
        // nothing.
        Frames(4.1f);
        Assert.True(Loading.IsLoadingDone);
        World.Time.TimeScale = 0f;
        Frames(1.1f);
        Assert.Equal(1, GameplayLoads);
        // the change leaves time running, whatever held it before
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void A_long_frame_across_the_half_switches_halves_without_writing_the_ratio_and_the_second_half_goes_on_from_there()
    {
        LoadLoadingScene();
        Frames(1f);
        float first = Loading.LoadingPercent;
        Assert.InRange(first, 0.19f, 0.21f);

        // Goes from 1 s to 3 s, across the switch at 2.5 s. This frame changes halves and leaves
        // the ratio near 0.2; the next one shows about 3 / 5, so the long frame's time is not
        // lost.
        World.Step(2f);
        Assert.Equal(first, Loading.LoadingPercent);

        World.Step(FRAME);
        Assert.InRange(Loading.LoadingPercent, 3f / 5f, 3f / 5f + 0.01f);
        // One more frame adds 1/60 s out of 5 s, about 0.0033, which is where the raised lower
        // bound comes from.
        World.Step(FRAME);
        Assert.InRange(Loading.LoadingPercent, 3f / 5f + 0.003f, 3f / 5f + 0.01f);
    }

    [Fact]
    public void The_screen_shows_a_tip_of_the_list_the_version_and_a_bar_that_grows_with_the_progress()
    {
        Device.ApplicationVersion = "3.1.4";
        LoadLoadingScene();
        World.Step(FRAME);

        Assert.Contains(Loading.Tip!.Text, Loading.ListTip);
        Assert.Equal(LoadingTips.Load(World.Resources), Loading.ListTip);
        Assert.Equal("v 3.1.4", Loading.version!.Text);
        Assert.Equal(60, World.Time.TargetFrameRate);

        var fill = World.FindRoot(LoadingSceneBuilder.CANVAS_NAME)!.Find("Progress Bar/Progress")!.GetComponent<RectTransform>()!;
        var percent = World.FindRoot(LoadingSceneBuilder.CANVAS_NAME)!.Find("Percent")!.GetComponent<Label>()!;
        Frames(2f);
        Assert.Equal(Loading.ProgressWidth * Loading.LoadingPercent, fill.SizeDelta.X, 0.01f);
        // 2 s and one frame out of 5 s is 40.3 percent, shown without decimals.
        Assert.Equal("40%", percent.Text);
        // Ends near 5.5 s: the bar is full, but the wait has not run out, so the loading scene can
        // still be read.
        Frames(3.5f);
        Assert.True(Loading.IsLoadingDone);
        Assert.Equal(Loading.ProgressWidth, fill.SizeDelta.X);
        Assert.Equal("100%", percent.Text);
    }

    [Fact]
    public void Tips_are_drawn_from_the_whole_list()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int tips = LoadingTips.Load(new ResourceLibrary(ShippedContent.Root)).Count;
        // Bounds the random draws so that a tip that never comes up fails the test instead of
        // hanging it; the loop ends early once all have been seen.
        for (int launch = 0; launch < 40 * tips && seen.Count < tips; launch++)
        {
            LoadLoadingScene();
            World.Step(FRAME);
            seen.Add(Loading.Tip!.Text);
        }
        Assert.Equal(tips, seen.Count);
    }

    [Fact]
    public void The_finish_step_runs_once_and_only_after_the_progress_is_done()
    {
        LoadLoadingScene();
        World.Step(FRAME);
        var loading = Loading;
        // Called while the bar is still filling, it must do nothing, and it must not use up the
        // one run it has.
        loading.OnLoadingFinished();
        Assert.Equal(0, GameplayLoads);

        // Without the wait, 5.1 s are enough to reach the gameplay scene.
        loading.waitTimeAfterLoadingFinished = 0f;
        Frames(5.1f);
        Assert.Equal(1, GameplayLoads);
        // Goes through the kept reference, as the scene has been replaced by now.
        loading.OnLoadingFinished();
        loading.OnLoadingFinished();
        Assert.Equal(1, GameplayLoads);
    }

    [Fact]
    public void A_set_first_time_flag_keeps_the_loading_screen()
    {
        DataHelper.SetBool(DataHelper.KEY_FIRST_TIME, true);
        LoadLoadingScene();
        // Beyond the roughly six seconds at which the gameplay scene would otherwise open.
        Frames(7f);
        Assert.True(Loading.IsLoadingDone);
        Assert.Equal(0, GameplayLoads);
        Assert.Equal(SceneName.Loading, Scenes.Current);
    }

    [Fact]
    public void A_scene_change_empties_the_popup_stack_and_clears_the_animating_flag()
    {
        LoadLoadingScene();
        World.Step(FRAME);
        GameStatics.IsAnimating = true;
        World.Time.TimeScale = 0.25f;
        // a window the scene does not own, so nothing but the change itself can take it off the stack
        Popups.Stacks.Add(new StackedWindow());

        Scenes.ChangeScene(SceneName.Gameplay, hasEffect: true);

        // No frame is stepped in between, so the change has to do all of this before it returns.
        Assert.Empty(Popups.Stacks);
        Assert.False(GameStatics.IsAnimating);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(1, GameplayLoads);
        Assert.Equal(SceneName.Gameplay, Scenes.Current);
    }

    private sealed class StackedWindow : Popups
    {
        public override void NextStep(object? value)
        {
        }
    }
}
