using System.Numerics;

namespace SnipRun.Engine.Cameras;

/// <summary>What a camera would show: a world pose and a vertical field of view in degrees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView);
