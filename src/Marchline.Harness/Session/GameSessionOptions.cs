using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>How a game session is put together: its content, its seed and clock, its screen and its first scene.</summary>
public sealed class GameSessionOptions
{
    public const int REFERENCE_WIDTH = 1080;
    public const int REFERENCE_HEIGHT = 1920;

    /// <summary>The content folder (tables, roads, tips, links, font).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Seed of the world's random numbers.</summary>
    public int Seed { get; init; }

    public required IClock Clock { get; init; }

    /// <summary>The screen the game lays its interface out for, until a window measures its own.</summary>
    public int ScreenWidth { get; init; } = REFERENCE_WIDTH;

    public int ScreenHeight { get; init; } = REFERENCE_HEIGHT;

    /// <summary>Background work (a remote fetch) is awaited before the next frame, so that a run is deterministic.</summary>
    public bool AwaitsWork { get; init; } = true;

    /// <summary>The scene the game opens with: the loading scene, as a player sees it, or the gameplay scene straight away.</summary>
    public SceneName FirstScene { get; init; } = SceneName.Loading;
}
