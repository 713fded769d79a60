/*
 * Checks which FitReso flag a window's shape raises and what other components do with the outcome.
 * Loading the loading scene classifies the window, so size and device model go into World.Screen
 * and Device before LoadLoadingScene; the canvas theory calls FitResoLoading.Classify directly
 * instead. The flags are static, and SetShape folds them into one enum value. The remaining tests
 * cover a camera's depth mode and an object kept across a scene change.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

public sealed class ScreenFittingTests : LoadingFixture
{
    /// <summary>
    /// Repeats the flag names so that a theory row can name the flag it expects; None means that no
    /// flag is raised.
    /// </summary>
    public enum Shape
    {
        None,
        IS_245_9,
        IS_21_9,
        IS_195_9,
        IS_185_9,
        IS_9_18,
        IS_TABLET_7_INCH,
        IS_TABLET_10_INCH,
        IS_IPAD,
        IS_IPHONE_5S_BELOW,
    }

    /// <summary>
    /// Gathers all raised flags before judging, so that two flags at once fail with both names in
    /// the message instead of the first one hiding the second.
    /// </summary>
    private static Shape SetShape()
    {
        var set = new List<Shape>();
        if (FitReso.IS_245_9) set.Add(Shape.IS_245_9);
        if (FitReso.IS_21_9) set.Add(Shape.IS_21_9);
        if (FitReso.IS_195_9) set.Add(Shape.IS_195_9);
        if (FitReso.IS_185_9) set.Add(Shape.IS_185_9);
        if (FitReso.IS_9_18) set.Add(Shape.IS_9_18);
        if (FitReso.IS_TABLET_7_INCH) set.Add(Shape.IS_TABLET_7_INCH);
        if (FitReso.IS_TABLET_10_INCH) set.Add(Shape.IS_TABLET_10_INCH);
        if (FitReso.IS_IPAD) set.Add(Shape.IS_IPAD);
        if (FitReso.IS_IPHONE_5S_BELOW) set.Add(Shape.IS_IPHONE_5S_BELOW);
        // Must stay false for every row, the iPhone10,3 one included, which is classed by its
        // ratio; hence it has no enum member.
        Assert.False(FitReso.IS_IHONE_X);
        Assert.True(set.Count <= 1, "more than one class: " + string.Join(", ", set));
        return set.Count == 0 ? Shape.None : set[0];
    }

    /// <summary>
    /// The class follows width / height, for example 1080 / 2340 = 0.4615. An old iPhone model
    /// overrides the ratio: iPhone5,3 at 0.4615 is still IS_IPHONE_5S_BELOW. The landscape row,
    /// 1280 / 720 = 1.78, shows that the iPad class also takes ratios far above 0.75.
    /// </summary>
    [Theory]
    // the window's own shape decides, not the portrait view inside it
    [InlineData(400, 1200, "Test Machine", Shape.IS_245_9)]       // 0.333
    [InlineData(370, 1000, "Test Machine", Shape.IS_21_9)]        // 0.37 is no longer the narrowest
    [InlineData(1080, 2520, "Test Machine", Shape.IS_21_9)]       // 0.4286
    [InlineData(1080, 2340, "Test Machine", Shape.IS_195_9)]      // 0.4615
    [InlineData(1080, 2220, "Test Machine", Shape.IS_185_9)]      // 0.4865
    [InlineData(1080, 2160, "Test Machine", Shape.IS_9_18)]       // 0.5
    [InlineData(1080, 1920, "Test Machine", Shape.None)]          // 0.5625, the reference
    [InlineData(540, 960, "Test Machine", Shape.None)]
    [InlineData(1200, 1920, "Test Machine", Shape.IS_TABLET_7_INCH)] // 0.625
    [InlineData(1000, 1500, "Test Machine", Shape.IS_TABLET_10_INCH)] // 0.667
    [InlineData(1536, 2048, "Test Machine", Shape.IS_IPAD)]       // 0.75
    [InlineData(1280, 720, "Test Machine", Shape.IS_IPAD)]        // a landscape window
    [InlineData(1080, 2340, "iPhone5,3", Shape.IS_IPHONE_5S_BELOW)]
    [InlineData(1536, 2048, "iPhone4,1", Shape.IS_IPHONE_5S_BELOW)]
    [InlineData(1080, 1920, "iPhone6,1", Shape.IS_IPHONE_5S_BELOW)]
    [InlineData(1080, 2340, "iPhone10,3", Shape.IS_195_9)]
    [InlineData(0, 0, "Test Machine", Shape.None)]               // minimised: no shape to tell
    public void The_loading_scene_sets_the_class_of_the_window_shape(int width, int height, string model, Shape expected)
    {
        // The view is 0.5625, which on its own would give None, so any other class must have come
        // from the device size.
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        World.Screen.DeviceWidth = width;
        World.Screen.DeviceHeight = height;
        Device.DeviceModel = model;
        if (width == 0)
        {
            // a window with no area reports no size of its own
            World.Screen.Width = 0;
            World.Screen.Height = 0;
        }

        LoadLoadingScene();

        Assert.Equal(expected, SetShape());
        // Holds for the 0 by 0 row too: the aspect is logged even when there is no shape to
        // classify.
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("aspect : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_aspect_is_logged_at_error_level_as_a_plain_number()
    {
        World.Screen.DeviceWidth = 1080;
        World.Screen.DeviceHeight = 1920;
        LoadLoadingScene();
        Assert.Contains((LogLevel.Error, "aspect : 0.5625"), LogLines);
    }

    /// <summary>
    /// Creates the node inactive so that the canvas, its match value and the fitting component are
    /// all in place before SetActive wakes them.
    /// </summary>
    private Canvas CanvasWithFitting(float match)
    {
        var node = World.CreateNode("Canvas", active: false);
        var canvas = node.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        node.AddComponent<FitResoCanvasIpad>();
        node.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// The ratios 0.75, 0.667 and 0.625 are tablet classes and move the match to 1; 0.5625 and
    /// 0.4615 keep the 0.5 they came with.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1000, 1500, 1f)]
    [InlineData(1200, 1920, 1f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(1080, 2340, 0.5f)]
    public void A_canvas_scales_by_height_on_tablets_and_keeps_its_own_match_on_phones(int width, int height, float expected)
    {
        FitResoLoading.Classify(width, height, "Test Machine");
        var canvas = CanvasWithFitting(0.5f);
        // Activation alone leaves the match untouched; the new value arrives with the first step.
        Assert.Equal(0.5f, canvas.MatchWidthOrHeight);
        World.Step(FRAME);
        Assert.Equal(expected, canvas.MatchWidthOrHeight);
    }

    [Fact]
    public void The_loading_canvas_scales_by_height_when_the_window_is_tablet_shaped()
    {
        World.Screen.DeviceWidth = 1500;
        World.Screen.DeviceHeight = 2000;
        LoadLoadingScene();
        var canvas = World.FindRoot(LoadingSceneBuilder.CANVAS_NAME)!.GetComponent<Canvas>()!;
        World.Step(FRAME);
        Assert.True(FitReso.IS_IPAD);
        Assert.Equal(1f, canvas.MatchWidthOrHeight);
    }

    /// <summary>
    /// Depth is combined with the existing flags, not put in their place: DepthNormals stays set
    /// beside it, and a mode that already has Depth comes out unchanged.
    /// </summary>
    [Theory]
    [InlineData(DepthTextureMode.None, DepthTextureMode.Depth)]
    [InlineData(DepthTextureMode.DepthNormals, DepthTextureMode.Depth | DepthTextureMode.DepthNormals)]
    [InlineData(DepthTextureMode.Depth | DepthTextureMode.MotionVectors, DepthTextureMode.Depth | DepthTextureMode.MotionVectors)]
    public void A_camera_adds_depth_to_the_images_it_already_renders(DepthTextureMode before, DepthTextureMode after)
    {
        // The mode is set while the node is inactive, since the component changes it during
        // activation; no frame is stepped before the check.
        var node = World.CreateNode("Camera", active: false);
        node.AddComponent<Camera>().DepthTextureMode = before;
        node.AddComponent<FixDepthForAndroid>();
        node.SetActive(true);
        Assert.Equal(after, node.GetComponent<Camera>()!.DepthTextureMode);
    }

    [Fact]
    public void An_object_marked_to_stay_survives_the_change_to_the_gameplay_scene_from_its_start_on()
    {
        LoadLoadingScene();
        var early = World.CreateNode("Early");
        early.AddComponent<DontDestroy>();

        // not yet started: a change now removes it like any other object
        Scenes.ChangeScene(SceneName.Loading, false);
        Assert.True(early.IsDestroyed);

        var stays = World.CreateNode("Stays");
        stays.AddComponent<DontDestroy>();
        // This one step lets the component start, which is what protects the object; the first
        // half of the test skips it and loses the object.
        World.Step(FRAME);
        Scenes.ChangeScene(SceneName.Gameplay, false);
        Assert.False(stays.IsDestroyed);
        Assert.NotNull(World.FindRoot("Stays"));
        Assert.Equal(1, GameplayLoads);
    }
}
