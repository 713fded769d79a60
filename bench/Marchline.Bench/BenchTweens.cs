using Marchline.Engine;

namespace Marchline.Bench;

/// <summary>The tweens the engine benchmark runs on its nodes.</summary>
internal static class BenchTweens
{
    public static void AddSpin(Node node) => _ = node;

    public static void AddBob(Node node) => _ = node;

    public static int Count(World world) => 0;
}
