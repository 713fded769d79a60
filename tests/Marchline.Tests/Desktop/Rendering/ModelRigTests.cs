using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// The renderer poses the game's figures from their parts' names and boxes. These cases read the game's own
/// templates, so a renamed or moved part that would leave a soldier, an enemy or a boss unposed shows here.
/// </summary>
public sealed class ModelRigTests : GameFixture
{
    public static TheoryData<string> Figures()
    {
        var data = new TheoryData<string> { GameConstants.PATH_PREFAB_PLAYER };
        foreach (var path in RoadContent.EnemyTemplatePaths)
        {
            data.Add(path);
        }
        var resources = new ResourceLibrary();
        GameContent.RegisterAll(resources);
        foreach (var path in resources.TemplatePaths.Where(p => p.StartsWith(GameConstants.PATH_BOSS, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            data.Add(path);
        }
        return data;
    }

    public static TheoryData<string> Machines()
    {
        var resources = new ResourceLibrary();
        GameContent.RegisterAll(resources);
        var data = new TheoryData<string>();
        foreach (var path in resources.TemplatePaths.Where(p => p.StartsWith(GameConstants.PATH_PREFAB_DRONE, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            data.Add(path);
        }
        return data;
    }

    private List<Node> AnimatedModels(string path)
    {
        GameContent.RegisterAll(World.Resources);
        var template = World.Resources.LoadTemplate(path);
        Assert.NotNull(template);
        var root = template.Instantiate(World);
        var animators = new List<Animator>();
        root.GetComponentsInChildren(animators, includeInactive: true);
        Assert.NotEmpty(animators);
        return animators.Select(a => a.Node).ToList();
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void Figures_stride_with_their_two_sides_in_turn(string path)
    {
        foreach (var model in AnimatedModels(path))
        {
            var rig = new ModelRig();
            rig.Build(model);
            Assert.True(rig.IsFigure, $"{path}: neither legs nor a head with arms found under {model.Name}");
            var walk = FigurePose.Of("walk", 0.25f, null);
            float left = Swing(rig, model, walk, "Left");
            float right = Swing(rig, model, walk, "Right");
            // a stride: what hangs on one side swings forward while the other side swings back
            Assert.True(left * right < 0f, $"{path}: the sides do not swing in turn ({left}, {right})");
            Assert.InRange(rig.HipHeight, 0.1f, 3f);
        }
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Models_without_legs_are_drawn_as_they_are(string path)
    {
        foreach (var model in AnimatedModels(path))
        {
            var rig = new ModelRig();
            rig.Build(model);
            Assert.False(rig.IsFigure);
            var attack = FigurePose.Of("attack", 0.5f, null);
            for (int i = 0; i < model.ChildCount; i++)
            {
                Assert.Equal(Matrix4x4.Identity, rig.Motion(i, attack));
            }
        }
    }

    // How far the first limb on a side that moves at all moves forward (+z, the model's front) in a pose.
    private static float Swing(ModelRig rig, Node model, in FigurePose pose, string side)
    {
        for (int i = 0; i < model.ChildCount; i++)
        {
            var child = model.Children[i];
            if (!child.Name.Contains(side, StringComparison.Ordinal))
            {
                continue;
            }
            var low = child.LocalPosition - new Vector3(0f, 0.2f, 0f);
            float forward = Vector3.Transform(low, rig.Motion(i, pose)).Z - low.Z;
            if (MathF.Abs(forward) > 1e-3f)
            {
                return forward;
            }
        }
        return 0f;
    }
}
