using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>The game's left-handed space becomes the GL library's right-handed one in one place.</summary>
public sealed class DrawSpaceTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Transforms() => new()
    {
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 0f), Vector3.One, new Vector3(0.3f, -0.4f, 0.5f) },
        { new Vector3(-4f, 0.5f, 20f), new Vector3(30f, 45f, 10f), new Vector3(2f, 0.5f, 1f), new Vector3(1f, 1f, 1f) },
        { new Vector3(0f, 0f, -7f), new Vector3(0f, 180f, 0f), new Vector3(0.2f, 3f, 0.4f), new Vector3(0f, 0.5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_transformed_point_lands_where_the_game_puts_it_mirrored_in_z(Vector3 position, Vector3 euler, Vector3 scale, Vector3 local)
    {
        var game = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        var drawing = DrawSpace.Transform(game);

        // the mesh is built in the drawing space, so its point is the game's local point mirrored too
        var drawn = Vector3.Transform(DrawSpace.Point(local), drawing);
        var expected = DrawSpace.Point(Vector3.Transform(local, game));

        Assert.Equal(expected.X, drawn.X, 4);
        Assert.Equal(expected.Y, drawn.Y, 4);
        Assert.Equal(expected.Z, drawn.Z, 4);
        // mirroring on both sides keeps the handedness: front faces stay front faces
        Assert.Equal(MathF.Sign(game.GetDeterminant()), MathF.Sign(drawing.GetDeterminant()));
    }

    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("720x1280", true, 720, 1280)]
    [InlineData("100x960", false, 0, 0)]
    [InlineData("540x", false, 0, 0)]
    [InlineData("x960", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("540*960", false, 0, 0)]
    [InlineData("99999x960", false, 0, 0)]
    public void Tool_sizes_are_read_as_width_by_height_within_bounds(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, RenderTool.TryParseSize(text, out var size));
        Assert.Equal((width, height), size);
    }
}
