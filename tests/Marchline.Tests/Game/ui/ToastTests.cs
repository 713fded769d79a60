/*
 * Checks the life of a toast message: one request is shown, rises and fades, and until it has
 * faded further requests are dropped. Requests go through the static Toast.Show or Toast.ShowBot
 * and take effect when a world is stepped, so each test steps frames before it reads Toast.Current
 * or Toast.ShownText. The last test runs on a world of its own, whose resources start without the
 * toast template.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

public sealed class ToastTests : FrameworkFixture
{
    /// <summary>Game seconds from the request until the toast lets a new message in.</summary>
    private float SecondsUntilFree()
    {
        // Counts from this call, not from the request, so a caller adds the frames it has already
        // run. A missing toast counts as busy, and the ten-second limit turns a toast that stays
        // busy into a failure instead of an endless loop.
        float t = 0f;
        while (Toast.Current is null || Toast.Current.IsStop)
        {
            World.Step(FRAME);
            t += FRAME;
            Assert.True(t < 10f, "the toast never faded");
        }
        return t;
    }

    [Fact]
    public void A_message_pops_up_rises_and_fades_and_blocks_every_other_until_it_has_faded()
    {
        Toast.Show("NO VIDEOS", false);
        // Asked for before any frame has run, yet the earlier request still wins.
        Toast.Show("MISSING INTERNET", false);
        Frames(1);

        var toast = Toast.Current!;
        Assert.Equal("NO VIDEOS", Toast.ShownText);
        Assert.Equal(Popups.PopupTop, toast.Node.Parent);
        Assert.Equal(Toast.START_Y, toast.Render.AnchoredPosition.Y);
        Frames(60);
        Toast.ShowBot("Not Enough Gold");
        Frames(1);
        Assert.Equal("NO VIDEOS", Toast.ShownText);
        Assert.Equal(1f, toast.TxtContent.Node.LocalScale.X, 3);

        // 62 frames have run since the request (1 + 60 + 1), about 1.03 s, so the range below
        // leaves the loop roughly 1 to 1.5 s more.
        float free = FrameTime.FRAME * 62f + SecondsUntilFree();

        Assert.InRange(free, 2.0f, 2.5f);
        Assert.Equal("", Toast.ShownText);
        Assert.Equal(0f, toast.Canvas.Alpha, 3);
        Assert.Equal(Toast.END_Y, toast.Render.AnchoredPosition.Y, 3);
        Assert.False(toast.Bg!.ActiveSelf);
    }

    [Fact]
    public void Two_messages_three_seconds_apart_are_both_shown()
    {
        var shown = new List<string>();
        Toast.Show("first", false);
        Frames(1);
        shown.Add(Toast.ShownText);
        // With the frame above this makes 180 frames, or 3 s, which is past the 2.5 s upper bound
        // on a toast's life, so the second request finds it free.
        Frames(179);
        Toast.Show("second", false);
        Frames(1);
        shown.Add(Toast.ShownText);

        Assert.Equal(["first", "second"], shown);
        Assert.Equal(1f, Toast.Current!.Canvas.Alpha);
    }

    [Fact]
    public void A_message_never_takes_a_touch_meant_for_the_window_under_it()
    {
        var under = Element("Under", Popups.Popup3, new Vector2(1080f, 1920f));
        Toast.Show("NO VIDEOS", false);
        Frames(2);
        Assert.Equal(UIElementState.Visible, World.UI.Inspect(under.Node).State);
    }

    [Fact]
    public void Without_its_template_the_message_is_dropped_with_an_error_and_the_next_request_tries_again()
    {
        var resources = new ResourceLibrary();
        var bare = new World(seed: 2, resources: resources);
        bare.Screen.Width = 1080;
        bare.Screen.Height = 1920;
        Toast.Show("NO VIDEOS", false);
        bare.Step(FRAME);

        Assert.Null(Toast.Current);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains(Toast.TEMPLATE_PATH, StringComparison.Ordinal));

        // The template arrives after the failed request, so the next one succeeds only if the
        // failure was not remembered.
        UiContent.Register(resources);
        Toast.Show("MISSING INTERNET", false);
        bare.Step(FRAME);
        Assert.Equal("MISSING INTERNET", Toast.ShownText);
        // Makes the fixture's world current again, since the requests above were served by the
        // bare one.
        World.Current = World;
    }
}
