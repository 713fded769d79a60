using Marchline.Engine;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Window;

public sealed class FrameClockTests
{
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3.5f, FrameClock.MAX_FRAME)]      // a stall (a dragged window, a slow disk)
    [InlineData(-0.01f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_times_are_held_to_a_tenth_of_a_second(float measured, float stepped)
    {
        var clock = new FrameClock();
        clock.Next(FrameTime.FRAME);

        Assert.Equal(stepped, clock.Next(measured));
    }

    [Fact]
    public void The_first_frame_and_the_first_after_a_pause_are_ordinary_frames()
    {
        var clock = new FrameClock();
        // The first frame's measure includes the window's creation.
        Assert.Equal(FrameTime.FRAME, clock.Next(0.8f));

        Assert.Equal(0.02f, clock.Next(0.02f));
        clock.MarkResumed();
        // Back after minutes away: the world must not jump a tenth of a second either.
        Assert.Equal(FrameTime.FRAME, clock.Next(240f));
        Assert.Equal(0.05f, clock.Next(0.05f));
    }
}
