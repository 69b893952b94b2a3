using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// The box a directional light's shadow map covers: square, <see cref="Radius"/> either side of a focus point
/// across the light, deep enough for casters standing above it. The focus is snapped to whole texels in the
/// light's own plane, so as the camera moves the map's texels stay where they are on the ground and shadow
/// edges do not crawl.
/// </summary>
public readonly struct ShadowFrustum
{
    /// <summary>Distance from the focus, back towards the light, where the box begins, and its depth.</summary>
    public const float Reach = 40f;

    private ShadowFrustum(Matrix4x4 view, Matrix4x4 projection, float radius, int resolution)
    {
        ViewMatrix = view;
        ProjectionMatrix = projection;
        Radius = radius;
        Resolution = resolution;
    }

    /// <summary>World → light space (row vectors): x and y across the light, z along it.</summary>
    public Matrix4x4 ViewMatrix { get; }

    /// <summary>Light space → clip space, depth −1 at the box's start and 1 at its end, as a camera's.</summary>
    public Matrix4x4 ProjectionMatrix { get; }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public float Radius { get; }

    public int Resolution { get; }

    /// <summary>World units one texel of the map covers.</summary>
    public float TexelSize => 2f * Radius / Resolution;

    /// <summary>
    /// The box round what <paramref name="camera"/> sees from its near plane to <paramref name="distance"/> in
    /// front of it, and no lower than the height <paramref name="floor"/> (a view looking down ends on the
    /// ground long before that distance): centred on that part of its view, as wide as its bounding sphere. A
    /// sphere's width barely changes as the camera turns, so the texels keep their size and the edges stay still.
    /// </summary>
    public static ShadowFrustum FitView(Camera camera, float distance, Vector3 direction, int resolution, float floor = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = camera.Transform.Position;
        var near = camera.NearClipPlane;
        var far = MathF.Max(near + 0.01f, MathF.Min(camera.FarClipPlane, distance));
        Span<Vector3> corners = stackalloc Vector3[8];
        var n = 0;
        foreach (var depth in (ReadOnlySpan<float>)[near, far])
        {
            var halfHeight = camera.Orthographic ? camera.OrthographicSize : depth * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
            var halfWidth = halfHeight * camera.Aspect;
            var centre = position + forward * depth;
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
            {
                var corner = centre + right * (halfWidth * x) + up * (halfHeight * y);
                // An edge of the view that reaches under the floor ends where it meets it.
                var start = camera.Orthographic ? corner - forward * depth : position;
                if (corner.Y < floor && start.Y > floor)
                    corner = start + (corner - start) * ((start.Y - floor) / (start.Y - corner.Y));
                corners[n++] = corner;
            }
        }
        // The middle of their bounds, not their average: clipped corners crowd one end of the view.
        Vector3 low = corners[0], high = corners[0];
        foreach (var c in corners)
        {
            low = Vector3.Min(low, c);
            high = Vector3.Max(high, c);
        }
        var middle = (low + high) * 0.5f;
        var radius = 0f;
        foreach (var c in corners)
            radius = MathF.Max(radius, Vector3.Distance(c, middle));
        return Fit(direction, middle, radius, resolution);
    }

    /// <param name="direction">Direction the light travels in.</param>
    /// <param name="focus">The point the map is centred on.</param>
    /// <param name="radius">Half the side of the square seen, world units.</param>
    /// <param name="resolution">Texels along a side of the map.</param>
    public static ShadowFrustum Fit(Vector3 direction, Vector3 focus, float radius, int resolution)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be positive.");
        // Any up that is not along the light keeps the roll fixed from frame to frame; a fixed roll is what
        // lets snapping hold the texels still.
        var up = MathF.Abs(Vector3.Dot(Vector3.Normalize(direction), Vector3.UnitZ)) > 0.99f ? Vector3.UnitX : Vector3.UnitZ;
        var rotation = Mathx.LookRotation(direction, up);
        var inverse = Quaternion.Conjugate(rotation);
        var texel = 2f * radius / resolution;
        var local = Vector3.Transform(focus, inverse);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        var start = local - new Vector3(0f, 0f, Reach);
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Vector3.Transform(start, rotation));
        Matrix4x4.Invert(pose, out var view);
        const float depth = 2f * Reach;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        return new ShadowFrustum(view, projection, radius, resolution);
    }

    /// <summary>Where a world point falls in the map: x and y in [0, 1] across it, z its depth in [0, 1].</summary>
    public Vector3 MapPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        return new Vector3(clip.X * 0.5f + 0.5f, clip.Y * 0.5f + 0.5f, clip.Z * 0.5f + 0.5f);
    }
}
