using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    DepthOnly,
    Nothing,

    /// <summary>Clear depth and draw the <see cref="Rendering.Sky"/> on the camera's object (the background colour without one).</summary>
    Sky,
}

/// <summary>A ray from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Renders the layers in its culling mask from its transform, looking along +Z (left-handed), into its
/// target texture or the screen. Screen points are in pixels from the bottom-left corner; their z is the
/// distance in front of the camera.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical extent seen by an orthographic camera, world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit per layer; objects on a layer whose bit is clear are not drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height; follows the target unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)PixelWidth / PixelHeight;
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    private float? aspectOverride;

    public int PixelWidth => TargetTexture?.Width ?? World.Rendering.ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? World.Rendering.ScreenHeight;

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World → camera space (row vectors): x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space → clip space (row vectors), with depth from −1 at the near plane to 1 at the far plane and
    /// +y up, as OpenGL expects; camera space being left-handed, no mirror is involved here.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
            if (Orthographic)
            {
                var h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixels from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = Vector3.Transform(world, ViewMatrix).Z;
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(
            (clip.X / w * 0.5f + 0.5f) * PixelWidth,
            (clip.Y / w * 0.5f + 0.5f) * PixelHeight,
            depth);
    }

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        if (Orthographic)
            return ray.Origin + ray.Direction * (screen.Z - NearClipPlane);
        return ray.Origin + ray.Direction * ((screen.Z - NearClipPlane) / along);
    }

    /// <summary>A ray from the near plane through the pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = Transform.Position;
        if (Orthographic)
        {
            var h = OrthographicSize;
            var origin = position + right * (ndcX * h * Aspect) + up * (ndcY * h) + forward * NearClipPlane;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var dir = Vector3.Normalize(forward + right * (ndcX * tan * Aspect) + up * (ndcY * tan));
        var start = position + dir * (NearClipPlane / Vector3.Dot(dir, forward));
        return new Ray(start, dir);
    }

    /// <summary>
    /// The current world's main camera: the first active one tagged <see cref="MainCameraTag"/>, else the
    /// screen camera of lowest depth.
    /// </summary>
    public static Camera? Main => FindMain(World.Current);

    public static Camera? FindMain(World world)
    {
        var cameras = world.Rendering.ScratchCameras;
        world.FindAllActive(cameras);
        Camera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.CompareTag(MainCameraTag))
                return camera;
            if (camera.TargetTexture is null && (best is null || camera.Depth < best.Depth))
                best = camera;
        }
        return best;
    }
}
