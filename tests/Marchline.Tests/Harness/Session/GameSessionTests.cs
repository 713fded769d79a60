/*
 * Checks a session's life around its content and services: broken content refused at launch,
 * content held from launch to opening, and one save on quitting. Tests that damage files work on a
 * temporary copy of the shipped content and delete it in a finally block.
 */
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Session;

public sealed class GameSessionTests : SessionFixture
{
    [Theory]
    [InlineData("Config/Age/age_config.json", "[0, 10, \"twenty\"]")]
    [InlineData("Levels/RoadLevel7.json", "{}")]
    [InlineData("Loading/tips.json", "[]")]
    [InlineData("Settings/links.json", "{}")]
    public void A_broken_content_file_stops_the_session_before_any_service_is_made(string file, string text)
    {
        string content = ShippedContent.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(content, file), text);

            var e = Assert.Throws<ConfigException>(() => Start(content: content));

            Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal);
            // ServicesMade rises only inside the factory callback given to GameSession.Create, so
            // zero shows that the check came before the callback.
            Assert.Equal(0, ServicesMade);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_road_file_broken_after_the_launch_is_built_as_the_launch_checked_it()
    {
        string content = ShippedContent.CopyToTemp();
        try
        {
            var checkedRoad = RoadFile.Parse("RoadLevel1", File.ReadAllText(Path.Combine(content, "Levels/RoadLevel1.json")), 1);
            // Calls Create directly because the Start helper also opens the session, leaving no
            // gap in which to overwrite the road file.
            var session = GameSession.Create(Options(SceneName.Gameplay, content), _ => Services);
            File.WriteAllText(Path.Combine(content, "Levels/RoadLevel1.json"), "{}");

            session.Open();
            Assert.True(session.Step());

            var road = LevelManager.Instance!.GetRoad()!;
            // Saws count as hostiles too, so the built list must match enemies plus saws over all
            // segments of the road parsed before the overwrite.
            Assert.Equal(checkedRoad.Segments.Sum(s => s.Enemies.Count + s.Saws.Count), road._listEnemy.Count);
            session.Dispose();
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_game_runs_on_the_bundle_it_was_given_and_quitting_saves_once()
    {
        var session = Start(SceneName.Gameplay);
        Assert.True(session.Step());

        Assert.Same(Files, Platform.FileSystem);
        Assert.Same(Prefs, Platform.KeyValueStore);
        Assert.Same(Ads, Platform.AdMediation);
        Assert.NotNull(LevelManager.Instance);
        // Saves made earlier in the run are left out by comparing with this count. Quit followed
        // by Dispose must add one save, not two.
        int before = Files.Saves;
        session.Quit();
        session.Dispose();

        Assert.True(session.HasQuit);
        Assert.Equal(before + 1, Files.Saves);
        Assert.False(session.Step());
    }
}
