/*
 * Checks which layers a camera draws, when it draws into a picture, and what a render target
 * picture holds. The layer tests build a camera through NewCamera with two name lists and ask
 * DrawsLayer about one layer, then put the same question to the main camera that CrowdContent
 * builds. The picture tests combine the camera's own state with the kind of picture it points at.
 * Each case makes its own World, so no camera is shared between cases.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Engine.Rendering;

public class CameraLayerTests
{
    private static Camera NewCamera(World world, string culling, string excluded)
    {
        var camera = world.CreateNode("Cam").AddComponent<Camera>();
        // Splitting an empty string gives one empty name rather than no names, so an empty
        // argument is turned into an empty list here.
        camera.CullingLayers = culling.Length == 0 ? [] : culling.Split(',');
        camera.ExcludedLayers = excluded.Length == 0 ? [] : excluded.Split(',');
        return camera;
    }

    /// <summary>
    /// An empty culling list lets every layer through, while a filled one admits its own names
    /// only. Exclusion wins over both: with culling "Default,GunShopUI" and excluded "GunShopUI",
    /// GunShopUI is on both lists and is not drawn, yet Default still is.
    /// </summary>
    [Theory]
    [InlineData("", "", "Default", true)]
    [InlineData("", "", "DroneShopUI", true)]
    [InlineData("DroneShopUI", "", "DroneShopUI", true)]
    [InlineData("DroneShopUI", "", "Default", false)]
    [InlineData("", "DroneShopUI,GunShopUI", "Default", true)]
    [InlineData("", "DroneShopUI,GunShopUI", "GunShopUI", false)]
    [InlineData("", "DroneShopUI,GunShopUI", "DroneShopUI", false)]
    [InlineData("Default,GunShopUI", "GunShopUI", "GunShopUI", false)]
    [InlineData("Default,GunShopUI", "GunShopUI", "Default", true)]
    public void An_excluded_layer_is_never_drawn_and_culling_layers_pick_the_rest(string culling, string excluded, string layer, bool drawn)
    {
        var world = new World();
        Assert.Equal(drawn, NewCamera(world, culling, excluded).DrawsLayer(layer));
    }

    [Fact]
    public void The_main_camera_leaves_the_shop_stands_to_their_preview_cameras()
    {
        var world = new World();
        // The camera may sit on a child of the returned node or be inactive, and this search finds
        // it either way.
        var camera = CrowdContent.BuildCamera(world).Node.GetComponentInChildren<Camera>(includeInactive: true)!;
        Assert.True(camera.DrawsLayer("Default"));
        Assert.False(camera.DrawsLayer(GameConstants.LAYER_DRONE_SHOP_UI));
        Assert.False(camera.DrawsLayer(GameConstants.LAYER_GUN_SHOP_UI));
        Assert.False(camera.DrawsLayer(GameConstants.LAYER_SKIN_SHOP_UI));
        Assert.False(camera.DrawsLayer(GameConstants.LAYER_SKIN_SHOP_AVATAR));
    }

    [Theory]
    [InlineData("render target", true, true, true)]
    [InlineData("plain picture", false, true, true)]
    [InlineData("camera disabled", true, false, true)]
    [InlineData("node switched off", true, true, false)]
    public void A_camera_draws_into_its_picture_only_while_it_is_live_and_the_picture_is_a_render_target(string _, bool target, bool enabled, bool active)
    {
        var world = new World();
        var camera = NewCamera(world, "DroneShopUI", "");
        camera.TargetPicture = target ? Picture.RenderTarget("Preview/Drone", 512, 512) : new Picture("Icons/Coin");
        camera.Enabled = enabled;
        camera.Node.SetActive(active);
        // Three rows each switch off one condition, so a check that ignored any of the three would
        // fail on its own row.
        Assert.Equal(target && enabled && active, camera.DrawsToPicture);
    }

    [Fact]
    public void A_render_target_picture_has_a_size_and_no_pixels()
    {
        var p = Picture.RenderTarget("Preview/Gun", 640, 480);
        Assert.True(p.IsRenderTarget);
        Assert.Equal((640, 480), (p.Width, p.Height));
        Assert.Null(p.Pixels);
        Assert.False(new Picture("Icons/Coin").IsRenderTarget);
        Assert.Throws<ArgumentOutOfRangeException>(() => Picture.RenderTarget("x", 0, 10));
    }
}
