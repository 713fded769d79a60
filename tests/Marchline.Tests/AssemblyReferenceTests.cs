using System.Reflection;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests;

/// <summary>
/// The assemblies build on one another in one direction: the engine knows no game, the game knows neither the
/// window library nor the tools that play it, the harness knows no window.
/// </summary>
public sealed class AssemblyReferenceTests
{
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Marchline.Engine", [] },
        { "Marchline.Game", ["Marchline.Engine"] },
        { "Marchline.Harness", ["Marchline.Engine", "Marchline.Game"] },
    };

    private static Assembly Load(string name) => name switch
    {
        "Marchline.Engine" => typeof(World).Assembly,
        "Marchline.Game" => typeof(GameManager).Assembly,
        "Marchline.Harness" => typeof(GameSession).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_refers_only_to_the_ones_below_it_and_never_to_the_window_library(string assembly, string[] below)
    {
        var references = Load(assembly).GetReferencedAssemblies().Select(r => r.Name ?? "").ToList();

        var ours = references.Where(r => r.StartsWith("Marchline", StringComparison.Ordinal)).ToList();
        Assert.All(ours, r => Assert.Contains(r, below));
        Assert.DoesNotContain(references, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        if (below.Length > 0)
        {
            // the layer really builds on the one beneath it (an unused reference is dropped by the compiler)
            Assert.Contains(below[^1], ours);
        }
    }
}
