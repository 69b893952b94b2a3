using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineColor = SnipRun.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace SnipRun.Desktop;

/// <summary>Full-screen passes (edge smoothing, the recorded blits) and the particles' billboards.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int Quads = 0x0007;

    private static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Puts <paramref name="source"/> into <paramref name="destination"/> (null: the screen) through the edge
    /// smoothing, with <paramref name="vignette"/>'s values folded in when there is one; stretched, bilinear,
    /// when the sizes differ. <paramref name="plain"/> copies without the smoothing.
    /// </summary>
    private void Smooth(RenderTexture source, RenderTexture? destination, Engine.Rendering.Material? vignette, bool plain = false)
    {
        var texture = textures.Target(source).Texture;
        var program = shaders.Fxaa;
        int width, height;
        if (destination is null)
        {
            (width, height) = (screenWidth, screenHeight);
        }
        else
        {
            Raylib.BeginTextureMode(textures.Target(destination));
            (width, height) = (destination.Width, destination.Height);
        }
        if (!plain)
        {
            Raylib.BeginShaderMode(program.Shader);
            ApplyMaterial(program, vignette);
            SetVec4(program.Shader, program.Texel, new Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height));
        }
        UseBlend(Blend.Copy);
        Raylib.DrawTexturePro(texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        RestoreBlend();
        if (!plain)
            Raylib.EndShaderMode();
        if (destination is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>
    /// The material of the frame's one recorded blit when that blit is a vignette drawn over the screen, which
    /// the smoothing pass can draw itself; null otherwise (the blits then run as they are).
    /// </summary>
    private Engine.Rendering.Material? FoldableVignette()
    {
        var blits = world!.Rendering.Blits;
        if (blits.Count != 1)
            return null;
        var (source, destination, material) = blits[0];
        return source is null && destination is null && material is { IsDestroyed: false } && material.ShaderName == BuiltinShaders.Vignette
            ? material
            : null;
    }

    /// <summary>
    /// Runs the frame's recorded blits in order. Render textures are stored bottom-up, hence the flipped
    /// source. A blit replaces the destination's pixels, alpha and all, as a copy must: blending would mix in
    /// whatever an earlier frame left there. A blit without a source draws its material over the destination,
    /// blended in colour only, so the destination keeps its alpha as a copy through the shader would.
    /// </summary>
    private void ExecuteBlits()
    {
        var blits = world!.Rendering.Blits;
        for (var i = 0; i < blits.Count; i++)
        {
            var (source, destination, material) = blits[i];
            var program = material is null || material.IsDestroyed ? null : shaders.Get(material.Shader);
            if (source is null && program is null)
                continue;
            int width, height;
            if (destination is null)
            {
                width = screenWidth;
                height = screenHeight;
            }
            else
            {
                Raylib.BeginTextureMode(textures.Target(destination));
                width = destination.Width;
                height = destination.Height;
            }
            var texture = source is null ? WhiteTexture : textures.Target(source).Texture;
            if (program is not null)
            {
                Raylib.BeginShaderMode(program.Shader);
                ApplyMaterial(program, material);
                SetVec4(program.Shader, program.Texel, new Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height));
                SetFloat(program.Shader, program.Over, source is null ? 1f : 0f);
            }
            UseBlend(source is null ? Blend.OverKeepAlpha : Blend.Copy);
            Raylib.DrawTexturePro(texture,
                new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            RestoreBlend();
            if (program is not null)
                Raylib.EndShaderMode();
            if (destination is not null)
                Raylib.EndTextureMode();
        }
        world.Rendering.ClearBlits();
    }

    private void DrawParticles(Camera camera)
    {
        if (particleSystems.Count == 0)
            return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(Quads);
        for (var s = 0; s < particleSystems.Count; s++)
        {
            var system = particleSystems[s];
            if (!camera.Draws(system.SceneObject.Layer))
                continue;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var pose = system.Transform.LocalToWorldMatrix;
            var tint = system.Material?.Color ?? EngineColor.White;
            foreach (ref readonly var p in system.Particles)
            {
                var center = local ? Vector3.Transform(p.Position, pose) : p.Position;
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Color * tint;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Vertex(center - r + u, 0, 0);
                Vertex(center - r - u, 0, 1);
                Vertex(center + r - u, 1, 1);
                Vertex(center + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }
}
