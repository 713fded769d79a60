/*
 * Builds one world by hand, lets it run in, then measures it. Run creates twenty moving units that
 * fire pooled bullets and sixty bobbing enemies with trigger volumes, and steps the world 1,200
 * times unmeasured. Measure then steps it again between two readings of the clock and of the
 * thread's allocated bytes. Counter and Spawner report back to Run through static counters.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Marchline.Engine;

namespace Marchline.Bench;

/// <summary>
/// Steps a busy world (moving nodes, trigger contacts, pooled spawns and delayed returns, timers, tweens)
/// and prints the steady-state allocation and time per frame.
/// </summary>
public static class EngineBench
{
    private sealed class Mover : Component
    {
        public float Speed = 4f;

        /// <summary>
        /// Going back to 0 past 40 keeps a mover crossing the same stretch: a unit at speed 4 comes
        /// round about every ten seconds, so contacts go on for as long as the bench runs.
        /// </summary>
        protected override void Update()
        {
            var p = Node.LocalPosition;
            p.Z += Speed * Time.DeltaTime;
            if (p.Z > 40f)
            {
                p.Z = 0f;
            }
            Node.LocalPosition = p;
        }
    }

    private sealed class Counter : Component
    {
        public static int Contacts;

        protected override void OnTriggerEnter(TriggerVolume other) => Contacts++;
    }

    private sealed class Spawner : Component
    {
        public Template? Bullet;
        private float _t;
        private readonly Action _tick;
        public static int TimerFires;

        /// <summary>
        /// One delegate is kept per spawner and handed to every timer, so scheduling a timer does
        /// not make a new one.
        /// </summary>
        public Spawner() => _tick = () => TimerFires++;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // The remainder stays in _t, so the rate holds at 20 bullets a second whatever the
            // step; a step longer than 0.05 s spawns several.
            while (_t >= 0.05f)
            {
                _t -= 0.05f;
                var b = World.Pool.Spawn(Bullet!, Node.Position, Quaternion.Identity);
                // With a spawn every 0.05 s and a life of 0.6 s, about 12 bullets per spawner are
                // out at once.
                World.Pool.Despawn(b, 0.6f);
                World.Timers.After(0.25, _tick, owner: this);
            }
        }
    }

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        var world = new World(seed: 7);
        var bullet = new Template("Bench/Bullet", w =>
        {
            var n = w.CreateNode("Bullet", null, active: false);
            n.AddComponent<Mover>().Speed = 30f;
            var tv = n.AddComponent<TriggerVolume>();
            tv.Shape = TriggerShape.Sphere;
            tv.Radius = 0.2f;
            BenchTweens.AddSpin(n);
            return n;
        });
        for (int i = 0; i < 20; i++)
        {
            // Five abreast in four rows: unit 13 stands at x = 13 % 5 - 2 = 1 and z = 13 / 5 = 2,
            // by integer division.
            var unit = world.CreateNode("Unit" + i, new Vector3(i % 5 - 2, 0f, i / 5));
            unit.AddComponent<Mover>();
            var tv = unit.AddComponent<TriggerVolume>();
            tv.Shape = TriggerShape.Capsule;
            tv.Group = 1;
            unit.AddComponent<Spawner>().Bullet = bullet;
        }
        for (int i = 0; i < 60; i++)
        {
            var enemy = world.CreateNode("Enemy" + i, new Vector3(i % 7 - 3, 0f, 5 + i * 0.6f));
            enemy.AddComponent<TriggerVolume>().Size = new Vector3(0.8f, 2f, 0.8f);
            enemy.AddComponent<Counter>();
            BenchTweens.AddBob(enemy);
        }

        const float dt = FrameTime.FRAME;
        // These steps fill the pools before anything is measured. The static counters are not
        // reset afterwards, so the contacts and timer fires printed include them.
        for (int i = 0; i < 1200; i++)
        {
            world.Step(dt);
        }
        var (elapsed, allocated) = Measure(world, frames, dt);
        Console.WriteLine($"engine: frames={frames} us_per_frame={elapsed.TotalMicroseconds / frames:F1} alloc_bytes_per_frame={(double)allocated / frames:F2} contacts={Counter.Contacts} timer_fires={Spawner.TimerFires} pooled_bullets={world.Pool.CreatedCount(bullet)} tweens={BenchTweens.Count(world)}");
    }

    // Fully optimised from the start: on-stack replacement of a long loop can itself allocate.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static (TimeSpan Elapsed, long Allocated) Measure(World world, int frames, float dt)
    {
        // Read before the stopwatch is made, so that one object is part of the sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
        sw.Stop();
        return (sw.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
