/*
 * Runs particle systems through a stepped World and checks counts, motion and repeatability:
 * bursts and rates, restarting and stopping, child systems, gravity and seeding. NewSystem builds
 * each system inside the entered world, and time passes only through Step or Run, so expected
 * counts follow from adding up step lengths. The last test needs no world and checks the life
 * curve alone.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem NewSystem(string name = "fx", SceneObject? parent = null, Action<ParticleSystem>? setup = null)
    {
        var obj = new SceneObject(name, parent);
        // Kept inactive while it is configured, so that playback begins with the final settings.
        // The quiet defaults, no rate and a one-second life, come before the callback so that a
        // test can override them.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 1f;
        ps.Seed = 7;
        setup?.Invoke(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstsFireOncePerCycleAndParticlesDieAtTheEndOfTheirLife()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ps = NewSystem(setup: p =>
        {
            p.Duration = 2f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        var counts = new List<int>();
        // An eighth of a second is exact in binary, so times add up without rounding. Entry i is
        // the count at (i + 1) × 0.125 s: entry 3 is at 0.5 s and entry 8 at 1.125 s.
        for (var frame = 0; frame < 20; frame++)
        {
            world.Step(0.125f);
            counts.Add(ps.ParticleCount);
        }

        Assert.Equal(10, counts[0]);   // burst at 0, in the first frame
        Assert.Equal(10, counts[2]);
        Assert.Equal(15, counts[3]);   // (0.375, 0.5]: the second burst
        Assert.Equal(15, counts[7]);
        Assert.Equal(5, counts[8]);    // the first ten reached their 1 s life
        Assert.Equal(0, counts[11]);
        Assert.Equal(10, counts[15]);  // t = 2: the next cycle's burst at 0
    }

    [Theory]
    [InlineData(20f, 1000, 20)]
    [InlineData(50f, 1000, 50)]
    [InlineData(50f, 30, 30)]
    public void RateEmitsPerSecondUpToTheCap(float rate, int max, int expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var ps = NewSystem(setup: p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = 10f;
            p.MaxParticles = max;
        });
        // Fifty steps make one second, well within the 10 s life, so nothing dies and the count
        // equals the rate unless the cap is lower. One particle of slack allows for rounding in
        // the summed time.
        world.Run(50, 0.02f);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void PlayingAgainAfterTheCycleEndedBurstsAgainWhileEarlierParticlesLive()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ps = NewSystem(setup: p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 2f;
            p.Bursts.Add(new ParticleBurst(0f, 6));
        });
        world.Run(5, 0.1f); // the cycle is over, the first burst still alive
        Assert.False(ps.IsEmitting);
        Assert.Equal(6, ps.ParticleCount);

        ps.Play();
        world.Step(0.1f);
        Assert.Equal(12, ps.ParticleCount);

        ps.Play(); // still emitting: no restart, no extra burst
        // This brings the new cycle to 0.15 s of its 0.2 s, so it is still emitting.
        world.Step(0.05f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void TotalCountIncludesChildSystemsAndStopLetsParticlesFinish()
    {
        using var world = new World();
        using var scope = world.Enter();
        var parent = NewSystem("parent", setup: p => p.Bursts.Add(new ParticleBurst(0f, 4)));
        NewSystem("child", parent.SceneObject, c => c.Bursts.Add(new ParticleBurst(0f, 3)));
        // Emits directly during setup, while the object is still inactive; the two particles must
        // survive activation to be part of the total of 4 + 3 + 2.
        NewSystem("grandchild", parent.SceneObject.Transform.GetChild(0).SceneObject, c => c.Emit(2));

        world.Step(0.1f);
        Assert.Equal(4, parent.ParticleCount);
        Assert.Equal(9, parent.GetTotalParticleCount());

        parent.Stop();
        // Stopping ends emission only, so the system counts as playing until its last particle
        // dies. One more second takes the particles past their 1 s life.
        Assert.True(parent.IsPlaying);
        world.Run(10, 0.1f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.False(parent.IsPlaying);
    }

    [Fact]
    public void GravityAndWorldSpaceShapeTheMotion()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ps = NewSystem(setup: p =>
        {
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            // With no radius and no start speed, the particle begins exactly at the system's
            // position and gravity alone moves it.
            p.Shape.Radius = 0f;
            p.StartLifetime = 5f;
        });
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Emit(1);
        ps.Transform.Position = Vector3.Zero; // world-space particles stay behind
        world.Run(10, 0.1f);

        var p = ps.Particles[0];
        Assert.Equal(10f, p.Position.X, 3);
        Assert.InRange(p.Velocity.Y, -9.82f, -9.80f);
        // Exact free fall over one second is about -4.9; the looser bound leaves room for error
        // from the 0.1 s steps.
        Assert.True(p.Position.Y < -4f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each run has its own world and copies the particles out before that world is disposed.
        // Speed, size and colour ranges are all in use, so the seed must govern each of them.
        Particle[] Run()
        {
            using var world = new World();
            using var scope = world.Enter();
            var ps = NewSystem(setup: p =>
            {
                p.RateOverTime = 30f;
                p.StartSpeed = new MinMax(1f, 4f);
                p.StartSize = new MinMax(0.1f, 0.5f);
                p.StartColor = new MinMaxColor(Color.Red, Color.Blue);
                p.Shape.Kind = ParticleShapeKind.Sphere;
                p.ColorOverLifetime = new LifeGradient { End = Color.Clear, Middle = Color.White };
                p.SizeOverLifetime = LifeCurve.Linear(1f, 0f);
            });
            world.Run(20, 0.02f);
            return ps.Particles.ToArray();
        }

        var first = Run();
        // Two empty runs would also compare equal, so there must be something to compare.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void LifeCurveInterpolatesItsKeys(float t, float expected)
    {
        // The middle key sits at half-life, so t = 0.25 is halfway from 1 to 0.5, giving 0.75.
        // Times beyond 1 hold the end value.
        var curve = new LifeCurve { Start = 1f, Middle = 0.5f, End = 0f };
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }
}
