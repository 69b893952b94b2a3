using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Feedback;

/// <summary>
/// Wind particles whose emission and simulation speed follow how far an object moved in the last frame. Below
/// <see cref="minVelocity"/> the emission stops and the simulation keeps its last speed, so the particles
/// already out drift on as they were. The measure is per frame, not per second.
/// </summary>
public sealed class WindFXFeedback : Behaviour
{
    public ParticleSystem? windFX;
    public Transform? transformRef;
    /// <summary>Displacement per frame that counts as full strength.</summary>
    public float velocityFactor = 1f;
    /// <summary>Below this displacement per frame the wind stops.</summary>
    public float minVelocity = 1f;
    public float maxEmissionRate = 1f;
    public float minEmissionRate = 1f;
    public float maxSpeed = 1f;
    public float minSpeed = 1f;
    /// <summary>Last measured displacement per frame.</summary>
    public float currentSpeed;
    /// <summary>The system whose emission rate this drives (the engine keeps it on the system itself).</summary>
    public ParticleSystem? emissionModule;
    /// <summary>The system whose simulation speed this drives.</summary>
    public ParticleSystem? mainModule;
    public Vector3 lastPos;
    public Vector3 velocity;

    protected override void Awake()
    {
        emissionModule = windFX;
        mainModule = windFX;
    }

    protected override void Update()
    {
        if (transformRef is null)
            return;
        var position = transformRef.Position;
        velocity = position - lastPos;
        lastPos = position;
        currentSpeed = velocity.Length();

        if (currentSpeed < minVelocity)
        {
            if (emissionModule is not null)
                emissionModule.RateOverTime = 0f;
            return;
        }
        var strength = currentSpeed / velocityFactor;
        if (emissionModule is not null)
            emissionModule.RateOverTime = Mathx.Lerp(minEmissionRate, maxEmissionRate, strength);
        if (mainModule is not null)
            mainModule.SimulationSpeed = Mathx.Lerp(minSpeed, maxSpeed, strength);
    }
}
