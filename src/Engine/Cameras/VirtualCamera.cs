using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Cameras;

/// <summary>
/// A camera that renders nothing itself: a pose (its transform), a lens and a noise stage. A
/// <see cref="MixingCamera"/> blends the <see cref="State"/> of its child virtual cameras into a real camera.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Vertical field of view of the lens, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Handheld motion added on top of the transform's pose; still until given amplitudes.</summary>
    public CameraNoise Noise { get; private set; } = new();

    /// <summary>
    /// The pose and lens after noise, read from the transform now: moving the transform later in the frame is
    /// seen by whoever reads this afterwards.
    /// </summary>
    public CameraState State
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (Noise.IsMoving)
            {
                Noise.Sample(out var offset, out var euler);
                position += Vector3.Transform(offset, rotation);
                rotation = Quaternion.Normalize(rotation * Mathx.Euler(euler));
            }
            return new CameraState(position, rotation, FieldOfView);
        }
    }

    protected override void Update() => Noise.Advance(Time.DeltaTime);
}
