using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// The view's depth kept between frames: a frame's depth must pass every stale value, so a full frame writes into the
/// half of the range the last full frame did not use, and the depth is cleared when nothing is known of it.
/// </summary>
public sealed class ViewDepthTests
{
    private static readonly (PortraitView, int, int, bool) View = (new PortraitView(0, 0, 540, 960), 540, 960, true);
    private static readonly (PortraitView, int, int, bool) Moved = (new PortraitView(10, 0, 520, 960), 540, 960, true);

    // Steps: full, floor or naive, after "cleared " when the window cleared the depth, "moved " when the view is
    // another, "plain " when the window's depth is not kept. What each pass does: C cleared first, then L or H (the
    // low half, the high half) or - (the whole range).
    [Theory]
    [InlineData("full full full", "CL H L")]
    [InlineData("cleared full cleared full", "L L")]
    [InlineData("full floor floor full full", "CL H H H L")]
    [InlineData("cleared floor full", "L L")]
    [InlineData("full naive full", "CL C- CL")]
    [InlineData("cleared naive cleared full", "- L")]
    [InlineData("full full moved full", "CL H CL")]
    [InlineData("full cleared full full", "CL L H")]
    [InlineData("plain full plain naive plain full", "- - -")]
    public void Each_pass_writes_the_half_the_last_full_frame_did_not_and_clears_only_when_it_must(string steps, string expected)
    {
        var depth = new ViewDepth();
        var seen = new List<string>();
        var words = steps.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            bool cleared = false, moved = false, plain = false;
            while (words[i] is "cleared" or "moved" or "plain")
            {
                cleared |= words[i] == "cleared";
                moved |= words[i] == "moved";
                plain |= words[i] == "plain";
                i++;
            }
            string drawing = words[i];
            depth.Begin(cleared || plain, moved ? Moved : View);
            var pass = depth.Pass(halves: !plain, naive: drawing == "naive");
            seen.Add((pass.Clear ? "C" : "") + (!pass.Half ? "-" : pass.Reversed ? "H" : "L"));
            depth.Passed(pass, wroteAll: drawing != "floor");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
