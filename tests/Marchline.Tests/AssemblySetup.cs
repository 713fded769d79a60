// Every test runs in a game context of its own (see ContextTestFramework), so test classes run side by side;
// the tests that share the display, its focus or the audio device take turns in one collection. Tests that play
// the game in a child process run side by side too, each in a data directory of its own; DesktopProcess keeps
// the number of children running at once to the machine's cores.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Marchline.Tests;

/// <summary>Tests that open a window or the audio device: one display, one focus, in turn.</summary>
[CollectionDefinition(NAME)]
public sealed class DisplayCollection
{
    public const string NAME = "Display";
}
