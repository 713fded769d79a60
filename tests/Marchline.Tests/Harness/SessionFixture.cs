using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness;

/// <summary>
/// A headless game session as the harness puts it together, over the shipped content, on services in memory
/// (files, preferences, the fixture's recording sound, analytics and vibration), with a game context of its own.
/// </summary>
public abstract class SessionFixture : GameFixture
{
    internal MemoryPrefs Prefs { get; } = new();

    internal FakeAds Ads { get; } = new();

    /// <summary>How many bundles the sessions asked for.</summary>
    protected int ServicesMade { get; private set; }

    internal GameServices Services => new()
    {
        FileSystem = Files,
        KeyValueStore = Prefs,
        CloudServices = Cloud,
        SoundPlayer = Sound,
        Vibration = Vibration,
        Device = new FakeDevice(),
        AdMediation = Ads,
    };

    internal GameSessionOptions Options(SceneName first, string? content = null) => new()
    {
        ContentDirectory = content ?? ShippedContent.Root,
        Seed = 7,
        Clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)),
        FirstScene = first,
    };

    internal GameSession Start(SceneName first = SceneName.Gameplay, string? content = null)
    {
        var session = GameSession.Create(Options(first, content), _ =>
        {
            ServicesMade++;
            return Services;
        });
        session.Open();
        return session;
    }
}
