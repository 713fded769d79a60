using System.Numerics;
using Marchline.Engine;

namespace Marchline.Bench;

/// <summary>The tweens the engine benchmark runs on its nodes.</summary>
internal static class BenchTweens
{
    /// <summary>Spins a bullet's model from each spawn until its return to the pool, as the game's bullets do.</summary>
    private sealed class Spin : Component, IPoolable
    {
        public Node? Render;
        private Tween _spin;

        public void OnSpawned() =>
            _spin = Render!.DoLocalRotate(new Vector3(360f, 0f, 0f), 0.25f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear)
                .SetLoops(-1);

        public void OnDespawned() => _spin.Kill();
    }

    /// <summary>A bullet gets a model child that spins for as long as the bullet is out of the pool.</summary>
    public static void AddSpin(Node node)
    {
        var render = node.World.CreateNode("Render", node);
        node.AddComponent<Spin>().Render = render;
    }

    /// <summary>An enemy bobs up and down forever.</summary>
    public static void AddBob(Node node) =>
        node.DoLocalMoveY(node.LocalPosition.Y + 0.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    public static int Count(World world) => world.Tweens.ActiveCount;
}
