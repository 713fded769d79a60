/*
 * Replays short runs of window readings through one tracker per row and checks which frames report
 * a change, and in which direction. A step's expected answer depends on the steps before it, so
 * their order within a row matters.
 */
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Window;

public sealed class FocusTrackerTests
{
    // Each step: (focused, minimised) read this frame → whether the game is told, and whether it is away.
    [Theory]
    [InlineData("never focused: nothing to lose", "00:-", "00:-")]
    [InlineData("focus arrives late: no pause was ever reported", "00:-", "10:-", "00:away")]
    [InlineData("lost and regained", "10:-", "00:away", "00:-", "10:back")]
    [InlineData("minimised while focused", "10:-", "11:away", "10:back")]
    [InlineData("minimised, then unfocused: one pause", "10:-", "11:away", "01:-", "00:-", "10:back")]
    public void The_game_hears_once_of_each_pause_and_each_return(string because, params string[] steps)
    {
        var focus = new FocusTracker();
        foreach (string step in steps)
        {
            bool focused = step[0] == '1';
            bool minimized = step[1] == '1';
            // In "11:away" the first two characters are focused and minimised, index 2 is the
            // colon, and the rest is the expected word.
            string expected = step[3..];

            bool changed = focus.Update(focused, minimized);

            string got = !changed ? "-" : focus.IsAway ? "away" : "back";
            Assert.True(expected == got, $"{because}: at \"{step}\" expected {expected}, got {got}");
        }
    }
}
