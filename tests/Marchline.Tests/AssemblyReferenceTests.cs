using System.Reflection;
using System.Text.RegularExpressions;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests;

/// <summary>
/// The assemblies build on one another in one direction: the engine knows no game, the game knows neither the
/// window library nor the tools that play it, the harness knows no window.
/// </summary>
public sealed partial class AssemblyReferenceTests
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

    [Fact]
    public void The_game_names_no_bot_script_or_simulator_even_in_its_comments()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Marchline.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        char sep = Path.DirectorySeparatorChar;
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "Marchline.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            {
                continue;
            }
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (ToolWord().IsMatch(lines[i]))
                {
                    found.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(found.Count == 0, "the game speaks of its tools:\n" + string.Join("\n", found));
    }

    // whole words only: the toast's ShowBot and the JSON encoder's name are no such words
    [GeneratedRegex(@"\b(?:scripts?|bots?|simulat\w*|harness)\b", RegexOptions.IgnoreCase)]
    private static partial Regex ToolWord();
}
