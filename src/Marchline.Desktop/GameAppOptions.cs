using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>How one run of the game is put together: where its data and content are, and whether it has a window.</summary>
public sealed class GameAppOptions
{
    /// <summary>Saves, preferences, settings, the event log and the window's state go here.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The content folder (tables, roads, tips, links, font).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Seed of the world's random numbers; a new one each launch unless a tool fixes it.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Open the window and draw; without it the game runs headless at fixed frames.</summary>
    public bool Window { get; init; } = true;

    public WindowOptions? WindowOptions { get; init; }

    /// <summary>The screen a headless game lays its interface out for.</summary>
    public int HeadlessWidth { get; init; } = GameApp.REFERENCE_WIDTH;

    public int HeadlessHeight { get; init; } = GameApp.REFERENCE_HEIGHT;

    /// <summary>The scene the game opens with: the loading scene, as a player sees it, or the gameplay scene straight away.</summary>
    public SceneName FirstScene { get; init; } = SceneName.Loading;

    /// <summary>Runs on the world once the game is put together, before its first scene opens (the road watch registers here).</summary>
    public Action<World>? BeforeOpen { get; init; }

    /// <summary>Wraps the analytics client the game logs to (the script driver remembers the events).</summary>
    public Func<IAnalyticsClient, IAnalyticsClient>? WrapAnalytics { get; init; }
}
