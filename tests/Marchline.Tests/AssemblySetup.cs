// Every test runs in a game context of its own (see ContextTestFramework), so test classes run side by side;
// the tests that share the display, its focus or the audio device take turns in one collection, and the tests
// that play the game headless in a child process in another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Marchline.Tests;

/// <summary>Tests that open a window or the audio device: one display, one focus, in turn.</summary>
[CollectionDefinition(NAME)]
public sealed class DisplayCollection
{
    public const string NAME = "Display";
}

/// <summary>
/// Tests that play the game headless in a child process (scripts, the crash drill, start-up checks): in turn
/// among themselves, beside everything else, so that a loaded machine is not handed a dozen games at once.
/// (The save-kill shards start processes side by side on purpose.)
/// </summary>
[CollectionDefinition(NAME)]
public sealed class GameProcessCollection
{
    public const string NAME = "Game processes";
}
