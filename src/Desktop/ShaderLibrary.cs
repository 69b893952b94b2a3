using System.Numerics;
using System.Reflection;
using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineShader = SnipRun.Engine.Rendering.Shader;
using RlShader = Raylib_cs.Shader;

namespace SnipRun.Desktop;

internal enum UniformKind
{
    Float,
    Vector,
}

/// <summary>A uniform fed from a material property, else the global of that name, else a default.</summary>
internal readonly record struct PropertyUniform(int PropertyId, int Location, UniformKind Kind, Vector4 Default);

/// <summary>One compiled program with the locations it needs, resolved once at load.</summary>
internal sealed unsafe class ShaderProgram
{
    public required string Name { get; init; }
    public required RlShader Shader { get; init; }
    public required PropertyUniform[] Uniforms { get; init; }

    /// <summary>Property (material texture or global) sampled by texture0, texture1, ...; -1 for none.</summary>
    public required int[] TextureSlots { get; init; }

    public int LightDir { get; init; } = -1;
    public int LightColor { get; init; } = -1;
    public int Ambient { get; init; } = -1;
    public int Texel { get; init; } = -1;

    /// <summary>"u_over": 1 when the pass is drawn blended over the destination instead of copying a source.</summary>
    public int Over { get; init; } = -1;

    /// <summary>A raylib material whose maps carry this program's textures.</summary>
    public Raylib_cs.Material Material;
}

/// <summary>Compiles the embedded GLSL 330 programs and maps engine shader names to them.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private sealed record Definition(string Name, string? Vertex, string Fragment, string[] Textures, (string Name, UniformKind Kind, Vector4 Default)[] Uniforms);

    private static readonly Vector4 White = Vector4.One;

    private static readonly Definition[] Definitions =
    [
        new(BuiltinShaders.Lit, "lit.vs", "lit.fs", ["_MainTex"], [("_Color", UniformKind.Vector, White)]),
        new(BuiltinShaders.Unlit, "lit.vs", "unlit.fs", ["_MainTex"], [("_Color", UniformKind.Vector, White)]),
        new(BuiltinShaders.WorldMask, "lit.vs", "mask.fs", ["_MainTex", BuiltinShaders.ClipperTexture],
        [
            ("_Color", UniformKind.Vector, White),
            (BuiltinShaders.ClipperCameraPosition, UniformKind.Vector, Vector4.Zero),
            (BuiltinShaders.ClipperCameraSize, UniformKind.Float, Vector4.One),
        ]),
        new(BuiltinShaders.Vignette, null, "vignette.fs", [],
        [
            ("_VignettePower", UniformKind.Float, Vector4.Zero),
            ("_VignetteCenter", UniformKind.Vector, Vector4.Zero),
            ("_VignetteColor", UniformKind.Vector, new Vector4(0, 0, 0, 1)),
        ]),
        new(BuiltinShaders.Blur, null, "blur.fs", [],
        [
            ("_Radius", UniformKind.Float, Vector4.Zero),
            ("_Dir", UniformKind.Vector, new Vector4(1, 0, 0, 0)),
        ]),
    ];

    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);

    /// <summary>Every property some program samples as a texture: a texture camera drawing into anything else is wasted.</summary>
    public static IEnumerable<string> SampledTextures => Definitions.SelectMany(d => d.Textures).Distinct(StringComparer.Ordinal);

    public ShaderLibrary(RenderingState rendering)
    {
        foreach (var d in Definitions)
            programs.Add(d.Name, Compile(d, rendering));
    }

    /// <summary>The program for an engine shader; unknown names fall back to the unlit program.</summary>
    public ShaderProgram Get(EngineShader shader) =>
        programs.TryGetValue(shader.Name, out var program) ? program : programs[BuiltinShaders.Unlit];

    public bool TryGet(string name, out ShaderProgram program) => programs.TryGetValue(name, out program!);

    public static string ReadSource(string file)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream("SnipRun.Desktop.Shaders." + file)
                           ?? throw new InvalidOperationException($"Shader source '{file}' is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static ShaderProgram Compile(Definition d, RenderingState rendering)
    {
        var shader = Raylib.LoadShaderFromMemory(d.Vertex is null ? null : ReadSource(d.Vertex), ReadSource(d.Fragment));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"Shader '{d.Name}' failed to compile.");
        var uniforms = new List<PropertyUniform>();
        foreach (var (name, kind, value) in d.Uniforms)
        {
            var location = Raylib.GetShaderLocation(shader, name);
            if (location >= 0)
                uniforms.Add(new PropertyUniform(rendering.PropertyToId(name), location, kind, value));
        }
        var slots = new int[d.Textures.Length];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = rendering.PropertyToId(d.Textures[i]);
        var program = new ShaderProgram
        {
            Name = d.Name,
            Shader = shader,
            Uniforms = [.. uniforms],
            TextureSlots = slots,
            LightDir = Raylib.GetShaderLocation(shader, "u_lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "u_lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "u_ambient"),
            Texel = Raylib.GetShaderLocation(shader, "u_texel"),
            Over = Raylib.GetShaderLocation(shader, "u_over"),
        };
        program.Material = Raylib.LoadMaterialDefault();
        program.Material.Shader = shader;
        return program;
    }

    public void Dispose()
    {
        foreach (var program in programs.Values)
            Raylib.UnloadShader(program.Shader);
        programs.Clear();
    }
}
