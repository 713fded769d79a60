/*
 * Checks that Billboard gives its node the same orientation as a camera: either the one assigned
 * to my_camera or, without one, the camera tagged MainCamera. Each test sets up the cameras and
 * the node, steps the world so the billboard can act, then compares directions or rotations. The
 * order matters, because a main camera added after the billboard's first step is not picked up.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class BillboardTests : GameFixture
{
    private Camera AddCamera(string tag, Vector3 euler)
    {
        var node = World.CreateNode("camera " + tag, new Vector3(0f, 10f, -8f));
        node.Tag = tag;
        node.EulerAngles = euler;
        return node.AddComponent<Camera>();
    }

    [Theory]
    [InlineData("authored")]
    [InlineData("main")]
    [InlineData("none where nothing is drawn")]
    public void The_object_faces_the_way_its_camera_faces(string whichCamera)
    {
        // Must be set before the billboard becomes active; with looks skipped the node has to keep
        // its authored rotation.
        World.SkipsLooks = whichCamera == "none where nothing is drawn";
        var main = AddCamera("MainCamera", new Vector3(30f, 10f, 0f));
        var other = AddCamera("Untagged", new Vector3(-20f, 140f, 5f));
        // Created inactive so that my_camera can be assigned before the component first runs.
        var node = World.CreateNode("label", new Vector3(3f, 1f, 20f), active: false);
        node.EulerAngles = new Vector3(0f, 75f, 0f);
        var billboard = node.AddComponent<Billboard>();
        if (whichCamera == "authored")
        {
            billboard.my_camera = other;
        }
        node.SetActive(true);

        var turn = node.Rotation;
        World.Step(FRAME);

        if (World.SkipsLooks)
        {
            Assert.Equal(turn, node.Rotation);
            return;
        }
        var camera = whichCamera == "authored" ? other : main;
        AssertClose(camera.Node.Forward, node.Forward);
        AssertClose(camera.Node.Up, node.Up);
    }

    [Theory]
    [InlineData("the camera moves only")]
    [InlineData("the camera turns")]
    [InlineData("a grandparent turns")]
    [InlineData("the object is turned")]
    public void The_object_keeps_facing_the_camera_whatever_turns_after_it_first_faced_it(string change)
    {
        var camera = AddCamera("MainCamera", new Vector3(30f, 10f, 0f));
        var grandparent = World.CreateNode("row", new Vector3(0f, 0f, 20f));
        var parent = World.CreateNode("pillar", new Vector3(1f, 0f, 0f), grandparent);
        var node = World.CreateNode("label", new Vector3(0f, 2f, 0f), parent);
        node.AddComponent<Billboard>();
        // The first step makes the label face the camera, so the change below tests that it keeps
        // following rather than its first turn.
        World.Step(FRAME);

        switch (change)
        {
            case "the camera moves only":
                // Moving the camera must leave the label's direction alone: it matches the
                // camera's rotation and does not aim at its position.
                camera.Node.Position += new Vector3(0f, 0f, 5f);
                break;
            case "the camera turns":
                camera.Node.EulerAngles = new Vector3(45f, -20f, 0f);
                break;
            case "a grandparent turns":
                // Turning the grandparent changes the label's world rotation without touching its
                // local one, so the billboard has to correct for inherited turns too.
                grandparent.EulerAngles = new Vector3(0f, 90f, 10f);
                break;
            default:
                node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                break;
        }
        World.Step(FRAME);

        AssertClose(camera.Node.Forward, node.Forward);
        AssertClose(camera.Node.Up, node.Up);
    }

    [Fact]
    public void Without_any_camera_the_object_does_not_turn_and_a_later_main_camera_is_not_taken()
    {
        var node = World.CreateNode("label");
        node.EulerAngles = new Vector3(0f, 75f, 0f);
        var before = node.Rotation;
        node.AddComponent<Billboard>();

        // The camera lookup happens by this step and finds nothing; it is not repeated when the
        // main camera appears next.
        World.Step(FRAME);
        AddCamera("MainCamera", new Vector3(30f, 10f, 0f));
        World.Step(FRAME);

        Assert.Equal(before, node.Rotation);
    }

    [Fact]
    public void A_destroyed_camera_is_no_longer_followed()
    {
        var main = AddCamera("MainCamera", new Vector3(30f, 10f, 0f));
        var node = World.CreateNode("label");
        node.AddComponent<Billboard>();
        World.Step(FRAME);
        var faced = node.Rotation;

        main.Node.Destroy();
        World.Step(FRAME);
        // Turns the destroyed camera's node, so a billboard still reading it would visibly change
        // rotation.
        main.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        World.Step(FRAME);

        Assert.Equal(faced, node.Rotation);
    }

    /// <summary>
    /// Compares directions within 0.0001 because rotations pass through floating-point maths.
    /// Callers check both Forward and Up, since Forward alone would miss a roll around the view
    /// axis.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
