/*
 * Drives the assembled headless game frame by frame through its life: launch, loss of focus,
 * quitting and disposal. The fixture's Start builds it and Run steps it for a number of game
 * seconds, asserting that it keeps going. Where writes matter, CountSaves wraps the platform's
 * file system after the start, so the count covers only what follows, and reading it first waits
 * for the background writer.
 */
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop;

public sealed class GameAppTests : GameAppFixture
{
    [Fact]
    public void A_launch_shows_the_loading_screen_then_opens_the_gameplay_scene_with_the_first_level_set_up()
    {
        using var app = Start();
        Assert.Equal(Scenes.NameOf(SceneName.Loading), app.World.SceneName);
        // The loading screen alone writes no profile, so the save checked at the end was written
        // after this point.
        Assert.False(File.Exists(SavePath));

        // Brackets the scene change: still loading after 5.5 s, in gameplay by 6.1 s.
        Run(app, 5.5f);
        Assert.Equal(Scenes.NameOf(SceneName.Loading), app.World.SceneName);
        Run(app, 0.6f);
        Assert.Equal(Scenes.NameOf(SceneName.Gameplay), app.World.SceneName);
        Assert.Equal(SceneName.Gameplay, Scenes.Current);

        Run(app, 0.5f);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(LevelManager.Instance);
        // the first launch writes the new profile (off the frame loop: waited for)
        Assert.True(DataGameSave.Flush());
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Losing_focus_stops_the_clock_and_saves_once_and_coming_back_restarts_it_and_saves_nothing()
    {
        using var app = Start(SceneName.Gameplay);
        Run(app, 0.5f);
        // Taken after the first half second so that writes made while starting are not counted.
        var saves = CountSaves();

        app.SetFocus(false);
        Assert.Equal(1, saves.Saves);
        Assert.Equal(0f, app.World.Time.TimeScale);
        Assert.True(ApplicationEvents.IsAway);
        double gameTime = app.World.Time.Time;
        Run(app, 1f);
        // Frames still run during the absence, but at time scale 0 they add nothing, so the times
        // are exactly equal.
        Assert.Equal(gameTime, app.World.Time.Time);

        // the window may say it twice (focus, then minimised): one absence
        app.SetFocus(false);
        Assert.Equal(1, saves.Saves);

        app.SetFocus(true);
        Assert.Equal(1, saves.Saves);
        Assert.Equal(1f, app.World.Time.TimeScale);
        Run(app, 0.5f);
        Assert.True(app.World.Time.Time > gameTime);

        // A new absence after a return saves again, bringing the total to 2; the earlier repeat
        // did not.
        app.SetFocus(false);
        Assert.Equal(2, saves.Saves);
        app.SetFocus(true);
        Assert.Equal(2, saves.Saves);
    }

    [Fact]
    public void A_speed_the_game_set_itself_comes_back_after_an_absence()
    {
        using var app = Start(SceneName.Gameplay);
        Run(app, 0.2f);
        // Any value other than 1 would do: it tells restoring the previous speed apart from
        // resetting to normal.
        app.World.Time.TimeScale = 0.5f;
        app.SetFocus(false);
        Assert.Equal(0f, app.World.Time.TimeScale);
        app.SetFocus(true);
        Assert.Equal(0.5f, app.World.Time.TimeScale);
    }

    [Fact]
    public void Quitting_ends_the_session_and_saves_once_and_closing_afterwards_saves_nothing_more()
    {
        // Not declared with using, because the test itself disposes the game at a chosen moment.
        var app = Start(SceneName.Gameplay);
        Run(app, 0.5f);
        // Set to true so that the false found in the file must come from quitting.
        DataGameSave.data.IsPlaying = true;
        var saves = CountSaves();

        app.Quit();
        Assert.Equal(1, saves.Saves);
        Assert.True(app.HasQuit);
        // Step returns false once the game has quit, which is how a frame loop learns to stop.
        Assert.False(app.Step());
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(SavePath)))
        {
            Assert.False(saved.RootElement.GetProperty("IsPlaying").GetBoolean());
        }

        // Quitting again and then disposing must both do nothing to the save: the count stays at
        // 1.
        app.Quit();
        app.Dispose();
        Assert.Equal(1, saves.Saves);
    }

    [Fact]
    public void Disposing_a_game_that_was_not_quit_quits_it()
    {
        var app = Start(SceneName.Gameplay);
        Run(app, 0.5f);
        var saves = CountSaves();
        // Dispose takes the quitting path itself, so the progress is saved even without a call to
        // Quit.
        app.Dispose();
        Assert.Equal(1, saves.Saves);
        Assert.True(app.HasQuit);
    }

    [Fact]
    public void The_desktop_services_are_in_place_and_the_build_links_come_from_the_content()
    {
        using var app = Start();
        Assert.Same(app.FileSystem, Platform.FileSystem);
        Assert.Same(app.Preferences, Platform.KeyValueStore);
        Assert.Same(app.Analytics, Platform.CloudServices.Analytics);
        Assert.IsType<LocalAnalyticsClient>(app.Analytics);
        Assert.IsType<DesktopDeviceInfo>(Platform.Device);
        Assert.IsType<SilentSoundPlayer>(Platform.SoundPlayer);
        Assert.Equal(GameLinks.Load(app.World.Resources).StorePage, GameLinks.Current.StorePage);
        Assert.StartsWith("https://", GameLinks.Current.PrivacyPolicy, StringComparison.Ordinal);
        Assert.Equal(GameApp.REFERENCE_WIDTH, app.World.Screen.DeviceWidth);

        // Long enough to pass the loading screen, which the launch test sees end by 6.1 s.
        Run(app, 6.2f);
        AnalyticsManager.Tracking("app_test_event");
        // Events are written in the background, so the file is read only after a successful flush.
        Assert.True(app.Analytics.Flush());
        Assert.Contains("\"app_test_event\"", File.ReadAllText(Path.Combine(DataDirectory, LocalAnalyticsClient.FILE_NAME)), StringComparison.Ordinal);
    }
}
