using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using Texture2D = Raylib_cs.Texture2D;

namespace SnipRun.Desktop;

/// <summary>Material values, the light and sky values a pass shares, and blending.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int GlMax = 0x8008;

    /// <summary>Ways of blending beyond the materials' own: a copy, and a pass over an image that keeps its alpha.</summary>
    private enum Blend
    {
        Normal,
        Additive,
        Maximum,
        Copy,
        OverKeepAlpha,
    }

    private Blend? currentBlend;
    private int pass;
    private Vector4 lightDir, lightColor, ambient, groundAmbient;
    private Vector4 viewPosition, fogColor, fogRange, reflectHigh, reflectLow;
    private DirectionalLight? light;

    private void PrepareLight(World world)
    {
        light = DirectionalLight.Find(world);
        if (light is null)
        {
            lightDir = new Vector4(0, -1, 0, 0);
            lightColor = Vector4.Zero;
            ambient = groundAmbient = Vector4.One;
            return;
        }
        lightDir = new Vector4(light.Direction, 0);
        lightColor = (light.Color * light.Intensity).ToVector4();
        ambient = groundAmbient = light.Ambient.ToVector4();
    }

    /// <summary>
    /// Pushes raylib's projection and loads its model-view from a row-vector projection and view, z mirrored to
    /// OpenGL's handedness; the caller pops the projection when its pass ends.
    /// </summary>
    private static void LoadMatrices(Matrix4x4 projection, Matrix4x4 viewMatrix)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(MirrorZ * projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // A float array in OpenGL's column-major order is a row-vector matrix's memory as is.
        var view = viewMatrix * MirrorZ;
        Rlgl.MultMatrixf(&view.M11);
    }

    /// <summary>Starts a camera's pass: its position, and the ambient light and fade of its sky (or the light's ambient).</summary>
    private void BeginPass(Camera camera, Sky? sky)
    {
        pass++;
        viewPosition = new Vector4(camera.Transform.Position, 1f);
        fogRange = Vector4.Zero;
        if (sky is null)
        {
            if (light is not null)
                ambient = groundAmbient = light.Ambient.ToVector4();
            reflectHigh = reflectLow = ambient * 2f;
            return;
        }
        var skyColor = Engine.Mathematics.Color.Lerp(sky.Top, sky.Horizon, 0.5f);
        reflectHigh = skyColor.ToVector4();
        reflectLow = (sky.Horizon * 0.8f).ToVector4();
        ambient = (skyColor * sky.AmbientIntensity).ToVector4();
        groundAmbient = (sky.Ground * sky.AmbientIntensity).ToVector4();
        fogColor = sky.Horizon.ToVector4();
        if (sky.HasFog)
            fogRange = new Vector4(sky.FogStart, 1f / (sky.FogEnd - sky.FogStart), 1f, 0f);
    }

    private void ApplyMaterial(ShaderProgram program, Engine.Rendering.Material? material)
    {
        var shader = program.Shader;
        var rendering = world!.Rendering;
        // Draws of one material in a row (walls of one kind, the sheet's pieces) send its values once.
        var same = material is not null && program.Pass == pass && ReferenceEquals(program.LastMaterial, material) && program.LastVersion == material.Version;
        program.LastMaterial = material;
        program.LastVersion = material?.Version ?? 0;
        if (same)
            return;
        foreach (var u in program.Uniforms)
        {
            var value = u.Default;
            if (u.Kind == UniformKind.Float)
            {
                if (material is not null && material.TryGetFloat(u.PropertyId, out var f))
                    value.X = f;
                else if (rendering.TryGetGlobalFloat(u.PropertyId, out f))
                    value.X = f;
                Raylib.SetShaderValue(shader, u.Location, &value.X, ShaderUniformDataType.Float);
            }
            else
            {
                if (material is not null && material.TryGetVector(u.PropertyId, out var v))
                    value = v;
                else if (rendering.TryGetGlobalVector(u.PropertyId, out v))
                    value = v;
                Raylib.SetShaderValue(shader, u.Location, &value, ShaderUniformDataType.Vec4);
            }
        }
        if (program.Pass != pass)
        {
            // Shared by every draw of the pass: sent once per program.
            program.Pass = pass;
            SetVec4(shader, program.LightDir, lightDir);
            SetVec4(shader, program.LightColor, lightColor);
            SetVec4(shader, program.Ambient, ambient);
            SetVec4(shader, program.GroundAmbient, groundAmbient);
            SetVec4(shader, program.ViewPosition, viewPosition);
            SetVec4(shader, program.FogColor, fogColor);
            SetVec4(shader, program.FogRange, fogRange);
            SetVec4(shader, program.ReflectHigh, reflectHigh);
            SetVec4(shader, program.ReflectLow, reflectLow);
            SetShadowValues(program);
        }
        var slots = program.TextureSlots;
        for (var i = 0; i < slots.Length; i++)
        {
            var texture = material?.GetTexture(slots[i]);
            if (texture is null && rendering.TryGetGlobalTexture(slots[i], out var global))
                texture = global;
            var id = textures.Id(texture);
            program.Material.Maps[i].Texture = new Texture2D { Id = id == 0 ? Rlgl.GetTextureIdDefault() : id, Width = 1, Height = 1, Mipmaps = 1 };
        }
        if (program.ReceivesShadows)
        {
            // The depth texture whenever there is one: a comparing sampler must not be handed a colour texture.
            var id = shadowMap.DepthTexture;
            program.Material.Maps[ShaderProgram.ShadowSlot].Texture = new Texture2D { Id = id == 0 ? Rlgl.GetTextureIdDefault() : id, Width = 1, Height = 1, Mipmaps = 1 };
        }
    }

    private void UseBlend(MaterialBlend blend) => UseBlend(blend switch
    {
        MaterialBlend.Additive => Blend.Additive,
        MaterialBlend.Maximum => Blend.Maximum,
        _ => Blend.Normal,
    });

    /// <summary>
    /// Sets the blending for what follows. Colour over colour mixes by alpha as usual, and the destination's
    /// alpha goes to 1 under anything opaque (a translucent pixel adds its share), so a picture drawn over an
    /// opaque clear stays opaque where soft edges blend.
    /// </summary>
    private void UseBlend(Blend blend)
    {
        if (currentBlend == blend)
            return;
        currentBlend = blend;
        switch (blend)
        {
            case Blend.Normal:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
            case Blend.Additive:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
            case Blend.Maximum:
                Rlgl.SetBlendFactors(GlOne, GlOne, GlMax);
                Rlgl.SetBlendMode(BlendMode.Custom);
                break;
            case Blend.Copy:
                Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.Custom);
                break;
            case Blend.OverKeepAlpha:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
        }
    }

    /// <summary>Back to raylib's own alpha blending, which the UI and raylib's drawing expect.</summary>
    private void RestoreBlend()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        currentBlend = null;
    }

    private static void SetVec4(Raylib_cs.Shader shader, int location, Vector4 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
    }

    private static void SetFloat(Raylib_cs.Shader shader, int location, float value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
    }
}
