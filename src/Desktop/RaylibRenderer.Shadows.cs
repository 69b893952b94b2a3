using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Rendering;

namespace SnipRun.Desktop;

/// <summary>The sun's shadow map: casters drawn from the light into a depth texture the lit shaders look up.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    public const int ShadowResolution = 1024;

    /// <summary>The smallest shadow map a low render scale gets.</summary>
    public const int MinShadowResolution = 256;

    /// <summary>Depth added before the comparison, in the map's [0, 1] depth: one part in ten thousand of its 80 units.</summary>
    private const float ShadowBias = 0.0004f;

    private readonly ShadowMap shadowMap;
    private bool shadowsOn;
    private ShadowFrustum shadowFrustum;

    /// <summary>Whether the last frame drew a shadow map (a light with shadows and a framebuffer the GPU took).</summary>
    public bool ShadowsDrawn => shadowsOn;

    private int shadowSize = ShadowResolution;

    private Vector4 ShadowValues => new(Math.Clamp(light!.ShadowStrength, 0f, 1f), shadowSize, ShadowBias, 0f);

    /// <summary>
    /// The shadow map's size at a render scale: the full size at 1, and as many texels per picture pixel below
    /// it (the larger of the two factors, in steps of 64), so a smaller picture pays for a smaller map.
    /// </summary>
    public static int ShadowResolutionAt(ScalableBuffers buffers)
    {
        var factor = Math.Max(buffers.WidthScaleFactor, buffers.HeightScaleFactor);
        var size = (int)Math.Ceiling(ShadowResolution * factor / 64.0) * 64;
        return Math.Clamp(size, MinShadowResolution, ShadowResolution);
    }

    /// <summary>Turns the program's shadows off for a renderer that takes none, and back on after it.</summary>
    private void ApplyReceiving(ShaderProgram program, MeshRenderer renderer)
    {
        if (!program.ReceivesShadows || !shadowsOn)
            return;
        var wanted = renderer.ReceiveShadows;
        if (program.ShadowsApplied == wanted)
            return;
        program.ShadowsApplied = wanted;
        SetVec4(program.Shader, program.Shadow, wanted ? ShadowValues : Vector4.Zero);
    }

    private void RenderShadows(Camera main)
    {
        shadowsOn = false;
        shadowSize = ShadowResolutionAt(world!.Rendering.Buffers);
        // A new size remakes the map; the old one's storage goes with it.
        if (light is not { Shadows: not LightShadows.None } sun || !shadowMap.Ensure(shadowSize))
            return;
        shadowsOn = true;
        shadowFrustum = ShadowFrustum.FitView(main, sun.ShadowDistance, sun.Direction, shadowSize, ShadowFloor(main, sun.ShadowDistance));

        Raylib.BeginTextureMode(shadowMap.Target);
        Rlgl.ClearScreenBuffers();
        LoadMatrices(shadowFrustum.ProjectionMatrix, shadowFrustum.ViewMatrix);
        Rlgl.EnableDepthTest();
        var depth = shaders.Depth;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadows || !main.Draws(renderer.SceneObject.Layer) || renderer.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            var transform = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
            var chunks = meshes.Sync(mesh, frame).Plan.Chunks;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialFor(s);
                if (material is null || material.IsDestroyed || material.RenderQueue >= RenderQueue.Transparent)
                    continue;
                SetCull(material.Cull);
                for (var c = 0; c < chunks.Count; c++)
                {
                    var parts = MeshCache.MeshesOf(chunks[c]);
                    if (s < parts.Length && parts[s].TriangleCount > 0)
                        Raylib.DrawMesh(parts[s], depth.Material, transform);
                }
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The lowest point of what takes shadows within <paramref name="distance"/> of the camera: the map need
    /// reach no lower, so a view looking down spends its texels on the ground it sees. Minus infinity when
    /// nothing near takes shadows.
    /// </summary>
    private float ShadowFloor(Camera camera, float distance)
    {
        var eye = camera.Transform.Position;
        var floor = float.PositiveInfinity;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.ReceiveShadows || renderer.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            var (low, high) = WorldBounds(mesh.Bounds, renderer.Transform.LocalToWorldMatrix);
            var nearest = Vector3.Clamp(eye, low, high);
            if (Vector2.Distance(new Vector2(nearest.X, nearest.Z), new Vector2(eye.X, eye.Z)) <= distance)
                floor = MathF.Min(floor, low.Y);
        }
        return float.IsPositiveInfinity(floor) ? float.NegativeInfinity : floor - 0.1f;
    }

    private static (Vector3 Low, Vector3 High) WorldBounds(Bounds bounds, Matrix4x4 toWorld)
    {
        // The box's centre moved, and its half-size spread over the axes by the absolute rotation and scale.
        var centre = Vector3.Transform(bounds.Center, toWorld);
        var e = bounds.Extents;
        var half = new Vector3(
            MathF.Abs(toWorld.M11) * e.X + MathF.Abs(toWorld.M21) * e.Y + MathF.Abs(toWorld.M31) * e.Z,
            MathF.Abs(toWorld.M12) * e.X + MathF.Abs(toWorld.M22) * e.Y + MathF.Abs(toWorld.M32) * e.Z,
            MathF.Abs(toWorld.M13) * e.X + MathF.Abs(toWorld.M23) * e.Y + MathF.Abs(toWorld.M33) * e.Z);
        return (centre - half, centre + half);
    }

    /// <summary>The pass's shadow values, sent once per pass to each program that takes shadows.</summary>
    private void SetShadowValues(ShaderProgram program)
    {
        var shader = program.Shader;
        if (!program.ReceivesShadows)
            return;
        program.ShadowsApplied = shadowsOn;
        if (!shadowsOn)
        {
            SetVec4(shader, program.Shadow, Vector4.Zero);
            return;
        }
        SetVec4(shader, program.Shadow, ShadowValues);
        SetVec4(shader, program.ShadowOffset, new Vector4(shadowFrustum.TexelSize * 1.5f, 0f, 0f, 0f));
        if (program.LightViewProjection >= 0)
            Raylib.SetShaderValueMatrix(shader, program.LightViewProjection, Matrix4x4.Transpose(shadowFrustum.ViewProjectionMatrix));
    }
}
