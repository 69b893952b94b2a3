/*
 * Tests wind particles whose strength follows how far a reference transform moved since the last
 * frame. The distance is divided by the velocity factor and capped at 1, and the result blends
 * emission rate and simulation speed between their limits. Build wires the component, and each
 * test moves the reference and steps the world to have it measured.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class WindFXFeedbackTests
{
    private static (WindFXFeedback Wind, ParticleSystem Fx, Transform Mover) Build(World world)
    {
        var mover = world.CreateObject("scissors").Transform;
        var obj = world.CreateObject("wind");
        // Held inactive while the references and limits are assigned, so the component does not
        // start half configured.
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleSystem>();
        var wind = obj.AddComponent<WindFXFeedback>();
        wind.windFX = fx;
        wind.transformRef = mover;
        // A move of 0.1 gives 0.1 / 0.4 = 0.25, hence a rate of 10 + 0.25 * 100 = 35 and a speed
        // of 1 + 0.25 * 2 = 1.5.
        wind.velocityFactor = 0.4f;
        wind.minVelocity = 0.1f;
        wind.minEmissionRate = 10f;
        wind.maxEmissionRate = 110f;
        wind.minSpeed = 1f;
        wind.maxSpeed = 3f;
        obj.SetActive(true);
        return (wind, fx, mover);
    }

    [Theory]
    [InlineData(0.4f, 110f, 3f)]  // full strength
    [InlineData(0.2f, 60f, 2f)]   // half
    [InlineData(0.8f, 110f, 3f)]  // past full strength is still full
    [InlineData(0.1f, 35f, 1.5f)] // just at the threshold
    public void EmissionAndSimulationSpeedFollowTheDisplacementPerFrame(float step, float rate, float speed)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (wind, fx, mover) = Build(world);
        // Lets the component record the starting position, so the next step measures only the move
        // made below.
        world.Step(1f / 60f);

        mover.Position += new Vector3(0f, 0f, step);
        world.Step(1f / 60f);

        Assert.Equal(step, wind.currentSpeed, 5);
        Assert.Equal(rate, fx.RateOverTime, 3);
        Assert.Equal(speed, fx.SimulationSpeed, 4);
    }

    [Fact]
    public void AReferenceStandingStillStopsTheEmissionAndKeepsTheLastSimulationSpeed()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (wind, fx, mover) = Build(world);
        world.Step(1f / 60f);
        mover.Position += new Vector3(0.3f, 0f, 0f);
        world.Step(1f / 60f);
        var moving = fx.SimulationSpeed;

        world.Run(3, 1f / 60f);

        Assert.Equal(0f, wind.currentSpeed);
        Assert.Equal(0f, fx.RateOverTime);
        Assert.Equal(moving, fx.SimulationSpeed);
        // The 0.3 move gave a strength of 0.75, and 1 + 0.75 * 2 = 2.5.
        Assert.Equal(2.5f, moving, 4);
    }

    [Fact]
    public void TheFirstFrameMeasuresFromTheOrigin()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (wind, fx, mover) = Build(world);
        mover.Position = new Vector3(0f, 0.3f, 0.4f);

        world.Step(1f / 60f);

        // The length of (0, 0.3, 0.4) is 0.5, a plain distance not divided by frame time; it
        // exceeds 0.4, so emission is at its maximum.
        Assert.Equal(0.5f, wind.currentSpeed, 5);
        Assert.Equal(new Vector3(0f, 0.3f, 0.4f), wind.velocity);
        Assert.Equal(110f, fx.RateOverTime);
        Assert.Same(fx, wind.emissionModule);
        Assert.Same(fx, wind.mainModule);
    }
}
