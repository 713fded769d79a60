/*
 * Checks the particle emitter from birth to death: bursts and rates, ageing, gravity, world and
 * local space, cone shape, pooling and steady memory use, with one further test for the mesh
 * renderer's placement and flash. Most tests configure an emitter through Make, advance the shared
 * world with Run, and then read AliveCount or Particles. An emitter starts playing when its node
 * becomes active, so its settings must be in place before that. The first step after activation
 * gives birth to the burst, which is why many tests begin with Run(1).
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Rendering;

public class ParticleEmitterTests
{
    private const float Frame = FrameTime.FRAME;
    private readonly World _world = new();

    private ParticleEmitter Make(Action<ParticleEmitter> setUp, Node? parent = null)
    {
        // The node is created inactive so that setUp runs before the emitter starts. On an active
        // node the burst and rate could be taken from settings not yet filled in.
        var node = _world.CreateNode("Effect", parent, active: false);
        var e = node.AddComponent<ParticleEmitter>();
        setUp(e);
        node.SetActive(true);
        return e;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    /// <summary>
    /// A frame is a sixtieth of a second. With loops of 0.5 s, 75 frames last 1.25 s and three
    /// loops begin, at 0, 0.5 and 1 s, so bursts of 3 give 9. A looping rate of 10 over 130 frames,
    /// about 2.17 s, gives 21. Without a loop, 30.5 a second stops at 30 whole births after one
    /// second, however long the run goes on.
    /// </summary>
    [Theory]
    // frame counts stay clear of the moments a loop ends, so rounding cannot move a birth across them
    [InlineData("a burst", 12, 0f, 1f, false, 64, 30, 12)]
    [InlineData("a burst larger than the array", 12, 0f, 1f, false, 5, 30, 5)]
    [InlineData("a second at 30.5 a second", 0, 30.5f, 1f, false, 64, 75, 30)]
    [InlineData("the rate stops with the duration", 0, 30.5f, 1f, false, 64, 150, 30)]
    [InlineData("a burst at every loop", 3, 0f, 0.5f, true, 64, 75, 9)]
    [InlineData("a looping rate", 0, 10f, 0.5f, true, 64, 130, 21)]
    public void AnEmitter_GivesBirthToItsBurstAndRate(string name, int burst, float rate, float duration, bool loop, int max, int frames, int expected)
    {
        _ = name;
        var e = Make(p =>
        {
            p.BurstCount = burst;
            p.Rate = rate;
            p.Duration = duration;
            p.Loop = loop;
            p.MaxParticles = max;
            // This outlasts the longest run, 150 frames or 2.5 s, so nothing dies and the alive
            // count equals the number of births.
            p.Lifetime = 100f;
        });
        Run(frames);
        Assert.Equal(expected, e.AliveCount);
        Assert.Equal(expected, e.Particles.Length);
    }

    [Fact]
    public void InAWorldThatSkipsLooks_NothingIsBornUntilItIsSwitchedOnAgainWithLooksDrawn()
    {
        _world.SkipsLooks = true;
        var e = Make(p =>
        {
            p.BurstCount = 5;
            p.Rate = 30f;
            p.Loop = true;
            p.Lifetime = 100f;
        });
        Run(30);
        // An explicit Emit is ignored too while the world skips looks, not just the burst and the
        // rate.
        e.Emit(3);
        Assert.Equal(0, e.AliveCount);

        _world.SkipsLooks = false;
        // Clearing the flag does not wake an emitter that was activated while looks were skipped.
        // Its node has to go off and on again to start it.
        Run(2);
        Assert.Equal(0, e.AliveCount);
        e.Node.SetActive(false);
        e.Node.SetActive(true);
        Run(1);
        // The rate may add a particle to the burst of 5 within the first frame, so this is a lower
        // bound.
        Assert.True(e.AliveCount >= 5);
    }

    [Fact]
    public void Particles_AgeShrinkFadeAndDie()
    {
        var e = Make(p =>
        {
            p.BurstCount = 4;
            p.Lifetime = 1f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.StartColor = Color.Red;
            p.EndColor = Color.Red.WithAlpha(0f);
        });
        Run(1);
        Assert.True(e.IsPlaying);
        // The burst was born at age zero in the step before, so 30 frames bring it to 0.5 s of a 1
        // s life, and size and alpha are halfway from 1 to 0.
        Run(30);
        foreach (var p in e.Particles)
        {
            Assert.Equal(0.5f, p.NormalizedAge, 2);
            Assert.Equal(0.5f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
        }
        // That makes 61 frames of age, just past the lifetime. With no loop and nothing alive, the
        // emitter also stops playing.
        Run(31);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Gravity_PullsDownInTheWorldEvenOnAnUpsideDownNode()
    {
        var e = Make(p =>
        {
            p.BurstCount = 1;
            p.Shape = EmitterShape.Cone;
            p.Spread = 0f;
            p.Speed = 2f;
            p.Gravity = 10f;
            p.Lifetime = 5f;
        });
        // the cone points along the node's up axis, which now points down
        e.Node.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Run(1);
        // Travel is 2 * 1 + 10 * 1 / 2 = 7 units in one second. The range of 0.2 to either side
        // leaves room for the error of moving in frame-sized steps.
        Run(60);
        var p = e.Particles[0];
        var world = e.Node.TransformPoint(p.Position);
        // thrown down at 2 and pulled down at 10: about 2 + 5 units down after a second
        Assert.InRange(world.Y, -7.2f, -6.8f);
        Assert.InRange(MathF.Abs(world.X) + MathF.Abs(world.Z), 0f, 1e-3f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 10f)]
    public void WorldSpaceParticles_StayBehindWhenTheNodeMoves(bool worldSpace, float expectedX)
    {
        var e = Make(p =>
        {
            p.BurstCount = 1;
            p.Speed = 0f;
            p.WorldSpace = worldSpace;
            p.Lifetime = 5f;
        });
        Run(1);
        e.Node.Position = new Vector3(10f, 0f, 0f);
        Run(1);
        var p = e.Particles[0].Position;
        // A world-space particle stores its position in the world already. A local one is stored
        // relative to the node and needs the transform, which carries it along to X = 10.
        var world = worldSpace ? p : e.Node.TransformPoint(p);
        Assert.Equal(expectedX, world.X, 3);
    }

    [Fact]
    public void AConeSendsParticlesWithinItsSpread_FromItsDisc()
    {
        var e = Make(p =>
        {
            p.BurstCount = 200;
            p.MaxParticles = 200;
            p.Shape = EmitterShape.Cone;
            p.Spread = 30f;
            p.Radius = 0.5f;
            p.Lifetime = 5f;
        });
        Run(1);
        float cos30 = MathF.Cos(30f * MathUtil.Deg2Rad);
        foreach (var p in e.Particles)
        {
            // The cone opens along Y, so the Y of a unit direction is the cosine of its angle to
            // the axis. Within 30 degrees it cannot fall below cos 30.
            Assert.True(Vector3.Normalize(p.Velocity).Y >= cos30 - 1e-4f);
            // Walking back along a constant velocity for the particle's age gives its birth point,
            // which must lie on the disc of radius 0.5.
            var start = p.Position - p.Velocity * p.Age;
            Assert.True(new Vector2(start.X, start.Z).Length() <= 0.5f + 1e-4f);
        }
    }

    [Fact]
    public void APooledEffect_PlaysEachTimeItIsTakenAndClearsWhenReturned()
    {
        var template = new Template("Effect/Enemy/HitByProjectile", w =>
        {
            // The template leaves its node inactive, and it is the spawn that activates it and so
            // starts the burst.
            var n = w.CreateNode("hit", active: false);
            var p = n.AddComponent<ParticleEmitter>();
            p.BurstCount = 6;
            p.Lifetime = 5f;
            return n;
        });
        var node = _world.Pool.Spawn(template, null);
        var e = node.GetComponent<ParticleEmitter>()!;
        Run(1);
        Assert.Equal(6, e.AliveCount);

        _world.Pool.Despawn(node);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
        // The returned node is ignored and the old emitter is read again, so this also relies on
        // the pool handing back the node it was just given.
        _world.Pool.Spawn(template, null);
        Run(1);
        Assert.Equal(6, e.AliveCount);

        e.Stop();
        // A plain Stop ends births but lets living particles go on, so 6 remain. Only the clearing
        // form removes them at once.
        Run(1);
        Assert.False(e.IsEmitting);
        Assert.Equal(6, e.AliveCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void SteadySimulation_AllocatesNothing()
    {
        var e = Make(p =>
        {
            p.BurstCount = 20;
            p.Rate = 50f;
            p.Loop = true;
            p.Gravity = 9.8f;
            p.MaxParticles = 128;
        });
        // Two seconds of warm-up let one-time allocations happen before measuring starts.
        for (int i = 0; i < 120; i++)
        {
            e.Simulate(Frame);
        }
        SteadyAllocation.AssertNone(SteadyAllocation.Measure(3, () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                e.Simulate(Frame);
            }
        }));
        // Guards against an empty measurement: particles must really have been alive while nothing
        // was allocated.
        Assert.True(e.AliveCount > 40);
    }

    [Fact]
    public void AMeshRenderer_PlacesItsShapeInTheNodeAndBlendsItsFlash()
    {
        var node = _world.CreateNode("Enemy");
        node.LocalPosition = new Vector3(0f, 0f, 20f);
        node.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        node.LocalScale = new Vector3(2f, 2f, 2f);
        node.Layer = "Shop";
        var mesh = node.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Capsule;
        mesh.Offset = new Vector3(1f, 0f, 0f);
        mesh.Size = new Vector3(0.5f, 2f, 0.5f);
        mesh.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        // the shape's top lies one size up from its centre, at the node's offset, turned and scaled with the node
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), mesh.WorldMatrix);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 18f), top) < 1e-4f, top.ToString());
        Assert.Equal("Shop", mesh.Layer);

        Assert.Equal(mesh.Color, mesh.DrawColor);
        mesh.Emission = 0.5f;
        var flash = mesh.DrawColor;
        // Emission moves each colour channel that fraction of the way to white: 0.2 + 0.8 * 0.5 =
        // 0.6. Alpha is left alone.
        Assert.Equal(0.6f, flash.R, 5);
        Assert.Equal(0.7f, flash.G, 5);
        Assert.Equal(0.8f, flash.B, 5);
        Assert.Equal(0.5f, flash.A);
        // Emission is held to a top of 1, so a larger value reads back as 1.
        mesh.Emission = 3f;
        Assert.Equal(1f, mesh.Emission);

        Assert.True(mesh.IsDrawn);
        mesh.Visible = false;
        Assert.False(mesh.IsDrawn);
    }
}
