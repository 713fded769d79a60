/*
 * Edits a level file under a running headless game and follows how RoadWatch takes the change. The
 * watcher notices the file on its own thread and posts the outcome to the main loop, so the test
 * steps frames until Error or Taken shows it. Rebuild then asks for a new set-up, which a further
 * frame carries out. The number of segment nodes tells which road is standing: six for the shipped
 * level, one for the short road.
 */
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Design;

public sealed class RoadWatchTests : GameAppFixture
{
    // a road of one short segment, so that it is told apart from the shipped level 1 (six segments)
    private const string ShortRoad = """
        {
          "level": 1,
          "segments": [ { "length": 30, "scenery": false,
            "gates": [ { "z": 10, "type": "Both", "gates": [
              { "x": -2, "operation": "Addition", "effect": "People", "value": 3, "color": "Green" },
              { "x": 2, "operation": "Addition", "effect": "Years", "value": 2, "color": "Green" } ] } ] } ],
          "finish": { "pointZ": 2, "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [7], "coinEarn": 1, "rows": [ { "z": 14, "x": [0] } ] },
            "house": { "z": 30 } }
        }
        """;

    /// <summary>
    /// Counts the nodes of the road now in the scene, not the file's segments, so it needs the
    /// gameplay scene set up: before that, Instance or GetRoad could be null.
    /// </summary>
    private static int Segments() =>
        LevelManager.Instance!.GetRoad()!.Node.Children.Count(c => c.Name.StartsWith("Segment", StringComparison.Ordinal));

    // the watcher's thread posts to the main loop: frames run until it has, within a generous bound
    private static void StepUntil(GameApp app, Func<bool> done, string what)
    {
        // At most 3600 frames. Yielding between them gives the watcher's thread a chance to run.
        for (int i = 0; i < 60 * 60 && !done(); i++)
        {
            app.Step();
            Thread.Yield();
        }
        Assert.True(done(), what);
    }

    [Fact]
    public void A_broken_edit_shows_its_error_and_keeps_the_road_and_a_good_edit_is_played_at_the_next_set_up()
    {
        var content = ShippedContent.CopyToTemp();
        RoadWatch? watch = null;
        try
        {
            using var app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = DataDirectory,
                ContentDirectory = content,
                Window = false,
                Seed = 7,
                Clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)),
                FirstScene = SceneName.Gameplay,
                BeforeOpen = world => watch = new RoadWatch(world, content),
            });
            app.Step();
            // The watch is created in the BeforeOpen callback, so this also confirms that the
            // callback ran.
            Assert.NotNull(watch);
            Assert.Equal(6, Segments());
            string file = Path.Combine(content, "Levels", "RoadLevel1.json");

            // Both gates become "Blue", but the error names the first one met, gates[0] of the
            // first gate row.
            File.WriteAllText(file, ShortRoad.Replace("\"Green\"", "\"Blue\"", StringComparison.Ordinal));
            StepUntil(app, () => watch!.Error is not null, "the broken edit was seen");
            Assert.StartsWith("Levels/RoadLevel1.json: $.segments[0].gates[0].gates[0].color: ", watch!.Error, StringComparison.Ordinal);
            // Rebuilding is still allowed while an error stands; it sets up the last good road,
            // hence six segments again.
            Assert.True(watch.Rebuild());
            app.Step();
            Assert.Equal(6, Segments());

            File.WriteAllText(file, ShortRoad);
            // A cleared error alone would not prove that the new road was read, so Taken must have
            // risen as well.
            StepUntil(app, () => watch.Error is null && watch.Taken > 0, "the good edit was taken");
            // taken, but played only from the next set-up on
            Assert.Equal(6, Segments());
            Assert.True(watch.Rebuild());
            app.Step();
            Assert.Equal(1, Segments());

            // during a run R does nothing
            GameStateManager.OnStartGame();
            Assert.False(watch.Rebuild());
        }
        finally
        {
            // Null if the game failed before the callback ran. The app has already been disposed
            // on leaving the try block, and the watch must let go of the folder before it is
            // deleted.
            watch?.Dispose();
            Directory.Delete(content, true);
        }
    }
}
