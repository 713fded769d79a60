// Every test runs in a game context of its own (see ContextTestFramework), so test classes run side by side;
// the tests that share the display, its focus or the audio device take turns in one collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Marchline.Tests;

/// <summary>
/// Tests that open a window, the audio device, or play the game in its executable: one display, one focus,
/// in turn. (The save-kill runs start processes too, side by side: they need neither.)
/// </summary>
[CollectionDefinition(NAME)]
public sealed class DisplayCollection
{
    public const string NAME = "Display and processes";
}
