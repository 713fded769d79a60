using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A game of the test's own: a fresh game context entered for the test (empty run lists, cleared flags and
/// manager slots, full volumes, no windows), a fresh world, a new save model, and recording fakes of the sound
/// output, the analytics and the vibration. Log lines are captured. The context is left on dispose.
/// </summary>
public abstract class GameFixture : ContextTest
{
    public const float FRAME = FrameTime.FRAME;

    protected GameFixture()
    {
        World = new World(seed: 1);
        Sound = new RecordingSoundPlayer(Journal);
        Cloud = new FakeCloudServices();
        Vibration = new RecordingVibration();
        Platform.SoundPlayer = Sound;
        Platform.CloudServices = Cloud;
        Platform.Vibration = Vibration;
        Review = new FakeReviewService();
        Platform.ReviewService = Review;
        DataGameSave.data = new DataGameModel();
        // the game saves on every claim and purchase
        Files = new MemoryFileSystem();
        Platform.FileSystem = Files;
        Log.Sink = (level, line) => LogLines.Add((level, line));
    }

    protected World World { get; }

    /// <summary>The data directory, in memory.</summary>
    internal MemoryFileSystem Files { get; }

    /// <summary>One list that the sound fake and the tests' own handlers write to, to check the order of things.</summary>
    protected List<string> Journal { get; } = [];

    internal RecordingSoundPlayer Sound { get; }

    internal FakeCloudServices Cloud { get; }

    internal RecordingVibration Vibration { get; }

    internal FakeReviewService Review { get; }

    protected List<(LogLevel Level, string Line)> LogLines { get; } = [];

    protected List<string> Events => Cloud.RecordingAnalytics.Events;

    /// <summary>Steps whole frames of 1/60 real second until at least <paramref name="seconds"/> have passed.</summary>
    protected void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FRAME - 1e-3f);
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }
}
