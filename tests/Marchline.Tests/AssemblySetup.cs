// Every test runs in a game context of its own (see ContextTestFramework), so test classes run side by side.
// Tests that play the game in a child process run side by side too, each in a data directory of its own
// (DesktopProcess bounds how many children run at once); window tests each get a screen of their own
// (TestDisplay). Tests that use the audio device, or the display as they find it, take turns in one collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Marchline.Tests;

/// <summary>Tests that use the audio device, or open windows on the display the tests were given: in turn.</summary>
[CollectionDefinition(NAME)]
public sealed class DisplayCollection
{
    public const string NAME = "Display";
}

/// <summary>
/// Tests that play the game headless in a child process, in turn among themselves. Not needed: such tests run side
/// by side, each with its own data directory, and DesktopProcess bounds how many children run at once.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class GameProcessCollection
{
    public const string NAME = "Game processes";
}
