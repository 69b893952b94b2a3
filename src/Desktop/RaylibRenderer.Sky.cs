using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineMesh = SnipRun.Engine.Rendering.Mesh;

namespace SnipRun.Desktop;

/// <summary>The gradient sky, drawn after the opaque surfaces at the far plane so it only fills what they left.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    private readonly EngineMesh skyQuad;

    private const int SkyRows = 24;

    /// <summary>A band of rows across the screen: x from −1 to 1 in three columns, y from 0 (its foot) to 1 (the top).</summary>
    private static EngineMesh SkyQuad()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var row = 0; row <= SkyRows; row++)
        {
            // Rows crowd towards the horizon, where the gradient bends most.
            var t = row / (float)SkyRows;
            var y = t * t;
            vertices.AddRange([new(-1f, y, 0f), new(0f, y, 0f), new(1f, y, 0f)]);
            if (row == 0)
                continue;
            var below = (row - 1) * 3;
            var above = row * 3;
            for (var c = 0; c < 2; c++)
                triangles.AddRange([below + c, above + c, above + c + 1, below + c, above + c + 1, below + c + 1]);
        }
        var mesh = new EngineMesh("sky");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    private void DrawSky(Camera camera, Sky sky)
    {
        var program = shaders.Sky;
        var shader = program.Shader;
        var rotation = camera.Transform.Rotation;
        var tan = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * (tan * camera.Aspect);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * tan;
        var bottom = HorizonBottom(forward, right, up);
        if (bottom >= 1f)
            return;
        SetVec4(shader, program.CameraForward, new Vector4(forward, 0f));
        SetVec4(shader, program.CameraRight, new Vector4(right, 0f));
        SetVec4(shader, program.CameraUp, new Vector4(up, 0f));
        SetVec4(shader, program.SkyTop, sky.Top.ToVector4());
        SetVec4(shader, program.SkyHorizon, sky.Horizon.ToVector4());
        SetVec4(shader, program.SkyBottom, new Vector4(bottom, 0f, 0f, 0f));
        UseBlend(Blend.Copy);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var chunks = meshes.Sync(skyQuad, frame).Plan.Chunks;
        var parts = MeshCache.MeshesOf(chunks[0]);
        Raylib.DrawMesh(parts[0], program.Material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The lowest the horizon comes on screen (clip space, −1 at the bottom), a little under it for safety: below
    /// the horizon the sky is the horizon's colour, which the clear already put there. −1 when the camera is upside down.
    /// </summary>
    internal static float HorizonBottom(Vector3 forward, Vector3 right, Vector3 up)
    {
        if (up.Y <= 1e-4f)
            return -1f;
        // A view ray's height is zero where forward.y + x·right.y + y·up.y = 0; the lower end over x = ±1.
        var lowest = MathF.Min(-(forward.Y + right.Y) / up.Y, -(forward.Y - right.Y) / up.Y);
        return Math.Clamp(lowest - 0.05f, -1f, 1f);
    }
}
