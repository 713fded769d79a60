using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Services;

namespace Marchline.Tests.Core;

/// <summary>
/// The game keeps its state in statics; each test that derives from this starts from a fresh world, empty
/// game-state lists, cleared flags and singleton slots, a new save model, full volumes, and recording fakes
/// of the sound output, the analytics and the vibration. Log lines are captured.
/// </summary>
public abstract class GameFixture : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly Action<LogLevel, string>? _previousSink;

    protected GameFixture()
    {
        ResetStatics();
        World = new World(seed: 1);
        Sound = new RecordingSoundPlayer(Journal);
        Cloud = new FakeCloudServices();
        Vibration = new RecordingVibration();
        Platform.SoundPlayer = Sound;
        Platform.CloudServices = Cloud;
        Platform.Vibration = Vibration;
        DataGameSave.data = new DataGameModel();
        _previousSink = Log.Sink;
        Log.Sink = (level, line) => LogLines.Add((level, line));
    }

    protected World World { get; }

    /// <summary>One list that the sound fake and the tests' own handlers write to, to check the order of things.</summary>
    protected List<string> Journal { get; } = [];

    internal RecordingSoundPlayer Sound { get; }

    internal FakeCloudServices Cloud { get; }

    internal RecordingVibration Vibration { get; }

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

    public void Dispose()
    {
        ResetStatics();
        Log.Sink = _previousSink;
        if (World.Current == World)
        {
            World.Current = null;
        }
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        GameStateManager.ResetForTests();
        Singletons.ResetAll();
        GameStatics.ResetForTests();
        SoundPlayer.ResetForTests();
        VibrationManager.ResetFailureLogForTests();
        DataGameSave.ResetForTests();
        Popups.ResetForTests();
        Toast.ResetForTests();
        FxCurrency.ResetForTests();
        RewardedVideoCard.ResetForTests();
        AdSettings.Current = new AdSettings("", "");
        ApplicationEvents.ResetForTests();
    }
}
