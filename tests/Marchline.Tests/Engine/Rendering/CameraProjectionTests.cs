/*
 * Checks that a camera's projections between world and screen follow its current pose and field of
 * view after they have been asked for once. The test asks both projections, applies one named
 * change, and compares the new answers with two independent references. One is a point worked out
 * from the field of view alone, the other a newly made camera with the same world pose, which
 * Fresh builds and asks once.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Rendering;

public class CameraProjectionTests
{
    private static readonly Vector3 s_point = new(1.5f, -0.5f, 12f);
    /// <summary>
    /// X and Y are pixels and Z is the distance ahead of the camera, the same form
    /// WorldToScreenPoint returns.
    /// </summary>
    private static readonly Vector3 s_screen = new(100f, 700f, 9f);

    private static Camera NewCamera(World world, Node? parent)
    {
        var camera = world.CreateNode("Cam", parent).AddComponent<Camera>();
        camera.Node.LocalPosition = new Vector3(0f, 6f, -8f);
        camera.Node.LocalEulerAngles = new Vector3(25f, 0f, 0f);
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // a camera made where the one under test now stands, asked once: what the projections must give
    private static (Vector3 Screen, Vector3 World) Fresh(Camera camera)
    {
        // A separate world and a parentless node leave nothing behind from earlier questions or
        // from the parent chain. The world pose is copied instead of the local one, because the
        // camera under test has a parent.
        var world = new World();
        world.Screen.Width = camera.World.Screen.Width;
        world.Screen.Height = camera.World.Screen.Height;
        var fresh = world.CreateNode("Fresh").AddComponent<Camera>();
        fresh.Node.Position = camera.Node.Position;
        fresh.Node.Rotation = camera.Node.Rotation;
        fresh.FieldOfView = camera.FieldOfView;
        return (fresh.WorldToScreenPoint(s_point), fresh.ScreenToWorldPoint(s_screen));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("the camera moved")]
    [InlineData("the camera turned")]
    [InlineData("its parent moved twice, unread between")]
    [InlineData("its parent turned")]
    [InlineData("it moved to another parent")]
    [InlineData("its field of view widened")]
    public void Projections_FollowTheCamera_AfterItWasAskedOnce(string change)
    {
        var world = new World();
        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        var rig = world.CreateNode("Rig", new Vector3(0f, 0f, 3f));
        var other = world.CreateNode("Other", new Vector3(4f, 1f, -2f));
        other.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var camera = NewCamera(world, rig);
        // The results are dropped on purpose: asking before the change gives a camera that
        // remembers its projection something stale to return. Without these two calls the changes
        // below would prove nothing about that.
        _ = camera.WorldToScreenPoint(s_point);
        _ = camera.ScreenToWorldPoint(s_screen);
        switch (change)
        {
            case "the camera moved":
                camera.Node.LocalPosition = new Vector3(1f, 6f, -8f);
                break;
            case "the camera turned":
                camera.Node.LocalEulerAngles = new Vector3(25f, 10f, 0f);
                break;
            case "its parent moved twice, unread between":
                // Nothing reads the camera between the two writes, so the second must take effect
                // even though the first was never looked at.
                rig.LocalPosition = new Vector3(0f, 0f, 5f);
                rig.LocalPosition = new Vector3(0f, 0f, 9f);
                break;
            case "its parent turned":
                rig.LocalEulerAngles = new Vector3(0f, 15f, 0f);
                break;
            case "it moved to another parent":
                // The local pose is kept, so the camera lands somewhere else in the world. Keeping
                // the world pose would leave the projections as they were and test nothing.
                camera.Node.SetParent(other, worldPositionStays: false);
                break;
            case "its field of view widened":
                camera.FieldOfView = 75f;
                break;
        }

        // the middle of the view's top edge, ten ahead, from the field of view alone
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // At distance 10 the view reaches 10 * tan(half the field of view) above its axis, so this
        // point lies on the top edge.
        var top = camera.Node.TransformPoint(new Vector3(0f, 10f * tan, 10f));
        // Half of the 720 pixel width is 360, screen Y counts down from 0 at the top, and the
        // depth comes back as 10.
        Near(new Vector3(360f, 0f, 10f), camera.WorldToScreenPoint(top), 0.01f);
        var (screen, at) = Fresh(camera);
        // The first tolerance is in pixels and the second in world units, hence the much tighter
        // second one.
        Near(screen, camera.WorldToScreenPoint(s_point), 0.01f);
        Near(at, camera.ScreenToWorldPoint(s_screen), 1e-4f);
    }
}
