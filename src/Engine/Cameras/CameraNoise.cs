using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Cameras;

/// <summary>
/// Perlin-driven handheld motion of a virtual camera: an offset along the camera's own axes and a small turn
/// (pitch X, yaw Y, roll Z, degrees). Each axis has its own amplitude and frequency (cycles per second);
/// the two gains scale all of them, which is what shake effects drive.
/// </summary>
/// <remarks>
/// The noise runs on scaled time, so it freezes with the rest of the game while the time scale is 0. Each axis
/// keeps its own phase and advances it by frequency × frequency gain × dt: changing a frequency or the
/// frequency gain changes the speed from now on and never makes the camera jump.
/// </remarks>
public sealed class CameraNoise : IInstanceCopyable
{
    // Rows of the 2D noise field, one per axis, off the lattice so no axis sits on a flat line.
    private static readonly Vector3 PositionRows = new(0.318f, 3.712f, 7.127f);
    private static readonly Vector3 RotationRows = new(11.571f, 15.934f, 19.263f);

    private Vector3 positionPhase;
    private Vector3 rotationPhase;

    /// <summary>Multiplies every amplitude; 0 stops the motion.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Multiplies every frequency.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Largest offset along the camera's right, up and forward axes, world units.</summary>
    public Vector3 PositionAmplitude { get; set; }

    public Vector3 PositionFrequency { get; set; } = Vector3.One;

    /// <summary>Largest pitch (X), yaw (Y) and roll (Z), degrees.</summary>
    public Vector3 RotationAmplitude { get; set; }

    public Vector3 RotationFrequency { get; set; } = Vector3.One;

    /// <summary>True when the current settings move the camera at all.</summary>
    public bool IsMoving =>
        AmplitudeGain != 0f && (PositionAmplitude != Vector3.Zero || RotationAmplitude != Vector3.Zero);

    /// <summary>Moves the noise on by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        var step = deltaTime * FrequencyGain;
        positionPhase = Wrap(positionPhase + PositionFrequency * step);
        rotationPhase = Wrap(rotationPhase + RotationFrequency * step);
    }

    /// <summary>The current offset in camera-local axes and the turn as Euler degrees.</summary>
    public void Sample(out Vector3 localOffset, out Vector3 eulerDegrees)
    {
        if (!IsMoving)
        {
            localOffset = Vector3.Zero;
            eulerDegrees = Vector3.Zero;
            return;
        }
        localOffset = PositionAmplitude * AmplitudeGain * Signed(positionPhase, PositionRows);
        eulerDegrees = RotationAmplitude * AmplitudeGain * Signed(rotationPhase, RotationRows);
    }

    object IInstanceCopyable.CopyForInstance(IReferenceRemapper remapper) => (CameraNoise)MemberwiseClone();

    private static Vector3 Signed(Vector3 phase, Vector3 rows) => new(
        Perlin.Noise(phase.X, rows.X) * 2f - 1f,
        Perlin.Noise(phase.Y, rows.Y) * 2f - 1f,
        Perlin.Noise(phase.Z, rows.Z) * 2f - 1f);

    // The field repeats every 256 units; wrapping there keeps float precision over long sessions.
    private static Vector3 Wrap(Vector3 phase) =>
        new(Mathx.Repeat(phase.X, 256f), Mathx.Repeat(phase.Y, 256f), Mathx.Repeat(phase.Z, 256f));
}
