using RlShader = Raylib_cs.Shader;

namespace SnipRun.Desktop;

/// <summary>One compiled program with the locations it needs, resolved once at load (-1: the program has no such uniform).</summary>
internal sealed class ShaderProgram
{
    public required string Name { get; init; }
    public required RlShader Shader { get; init; }
    public required PropertyUniform[] Uniforms { get; init; }

    /// <summary>Property (material texture or global) sampled by texture0, texture1, ...; -1 for none.</summary>
    public required int[] TextureSlots { get; init; }

    /// <summary>Samples the shadow map as texture2.</summary>
    public bool ReceivesShadows { get; init; }

    public const int ShadowSlot = 2;

    public int LightDir { get; init; } = -1;
    public int LightColor { get; init; } = -1;
    public int Ambient { get; init; } = -1;
    public int GroundAmbient { get; init; } = -1;
    public int ViewPosition { get; init; } = -1;
    public int FogColor { get; init; } = -1;
    public int ReflectHigh { get; init; } = -1;
    public int ReflectLow { get; init; } = -1;
    public int FogRange { get; init; } = -1;
    public int Shadow { get; init; } = -1;
    public int ShadowOffset { get; init; } = -1;
    public int LightViewProjection { get; init; } = -1;
    public int Texel { get; init; } = -1;

    /// <summary>"u_over": 1 when the pass is drawn blended over the destination instead of copying a source.</summary>
    public int Over { get; init; } = -1;

    public int CameraForward { get; init; } = -1;
    public int CameraRight { get; init; } = -1;
    public int CameraUp { get; init; } = -1;
    public int SkyTop { get; init; } = -1;
    public int SkyHorizon { get; init; } = -1;
    public int SkyBottom { get; init; } = -1;

    /// <summary>Whether the shadow strength the program holds is the pass's (true) or none, for a renderer that takes no shadows.</summary>
    public bool ShadowsApplied { get; set; }

    /// <summary>The camera pass whose shared values (light, sky, view) the program holds; set once per pass.</summary>
    public int Pass { get; set; } = -1;

    /// <summary>The material whose values the program holds now, and that material's version then.</summary>
    public Engine.Rendering.Material? LastMaterial { get; set; }

    public int LastVersion { get; set; }

    /// <summary>A raylib material whose maps carry this program's textures.</summary>
    public Raylib_cs.Material Material;
}
