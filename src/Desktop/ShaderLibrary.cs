/*
 * Builds every backend shader program up front from a table that pairs engine shader names with
 * embedded GLSL files, textures and uniform defaults. The constructor walks the table, expands
 * includes, adds the shadow define, compiles, and resolves uniform names to locations once, so
 * drawing code needs no name look-ups. Programs are then found by name and belong to the library
 * until it is disposed. Compiling and unloading both need raylib's window and its graphics context
 * to be alive.
 */
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineShader = SnipRun.Engine.Rendering.Shader;
using RlShader = Raylib_cs.Shader;

namespace SnipRun.Desktop;

/// <summary>
/// Tells whether a uniform is one number or four; both kinds carry their default in a Vector4, so a
/// float's default of 0.5 is stored as four equal components.
/// </summary>
internal enum UniformKind
{
    Float,
    Vector,
}

/// <summary>A uniform fed from a material property, else the global of that name, else a default.</summary>
internal readonly record struct PropertyUniform(int PropertyId, int Location, UniformKind Kind, Vector4 Default);

/// <summary>Compiles the embedded GLSL 330 programs and maps engine shader names to them.</summary>
internal sealed unsafe partial class ShaderLibrary : IDisposable
{
    /// <summary>Backend programs no engine material names: the sky, the edge smoothing and the shadow casters.</summary>
    public const string SkyProgram = "SnipRun/Backend/Sky";
    public const string FxaaProgram = "SnipRun/Backend/Fxaa";
    public const string DepthProgram = "SnipRun/Backend/Depth";

    /// <summary>
    /// A null vertex file means raylib's own default vertex shader. The order of the textures
    /// becomes the slot order, and Lit ends up as the program's ReceivesShadows.
    /// </summary>
    private sealed record Definition(
        string Name, string? Vertex, string Fragment, string[] Textures, (string Name, UniformKind Kind, Vector4 Default)[] Uniforms,
        bool Lit = false);

    private static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// Scale 1, 1 in the first two components and offset 0, 0 in the last two, the usual _ST
    /// layout, which leaves texture coordinates unchanged.
    /// </summary>
    private static readonly Vector4 NoTiling = new(1f, 1f, 0f, 0f);

    /// <summary>
    /// Static fields initialise in textual order, so White and NoTiling must stay above this table
    /// or their entries would hold zeros. Names must be unique, since a duplicate makes the
    /// constructor's Add throw, and the unlit entry must remain because unknown names fall back to
    /// it.
    /// </summary>
    private static readonly Definition[] Definitions =
    [
        new(BuiltinShaders.Lit, "lit.vs", "lit.fs", ["_MainTex"],
        [
            ("_Color", UniformKind.Vector, White),
            ("_MainTex_ST", UniformKind.Vector, NoTiling),
            ("_Glossiness", UniformKind.Float, Vector4.Zero),
            ("_Specular", UniformKind.Float, Vector4.Zero),
            ("_WorldUV", UniformKind.Float, Vector4.Zero),
        ], Lit: true),
        new(BuiltinShaders.Unlit, "lit.vs", "unlit.fs", ["_MainTex"], [("_Color", UniformKind.Vector, White)]),
        new(BuiltinShaders.WorldMask, "lit.vs", "mask.fs", ["_MainTex", BuiltinShaders.ClipperTexture],
        [
            ("_Color", UniformKind.Vector, White),
            ("_MainTex_ST", UniformKind.Vector, NoTiling),
            ("_SlitThreshold", UniformKind.Float, new Vector4(0.5f)),
            ("_RimWidth", UniformKind.Float, Vector4.Zero),
            ("_RimColor", UniformKind.Vector, new Vector4(0.6f, 0.55f, 0.5f, 1f)),
            (BuiltinShaders.ClipperCameraPosition, UniformKind.Vector, Vector4.Zero),
            (BuiltinShaders.ClipperCameraSize, UniformKind.Float, Vector4.One),
        ], Lit: true),
        new(BuiltinShaders.Coverage, "lit.vs", "coverage.fs", [], []),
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
        new(SkyProgram, "sky.vs", "sky.fs", [], []),
        // The smoothing pass takes a vignette's values when it folds one in.
        new(FxaaProgram, null, "fxaa.fs", [],
        [
            ("_VignettePower", UniformKind.Float, Vector4.Zero),
            ("_VignetteCenter", UniformKind.Vector, Vector4.Zero),
            ("_VignetteColor", UniformKind.Vector, new Vector4(0, 0, 0, 1)),
        ]),
        new(DepthProgram, "depth.vs", "depth.fs", [], []),
    ];

    /// <summary>
    /// Owns the compiled shaders. Sky, Fxaa and Depth point at entries in here, so they are
    /// released with the rest and not separately.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);

    /// <summary>Every property some program samples as a texture: a texture camera drawing into anything else is wasted.</summary>
    public static IEnumerable<string> SampledTextures => Definitions.SelectMany(d => d.Textures).Distinct(StringComparer.Ordinal);

    /// <param name="comparingSampler">The shadow map compares in its sampler, so the lit programs take one look-up instead of four.</param>
    public ShaderLibrary(RenderingState rendering, bool comparingSampler)
    {
        // The trailing newline matters: the text is spliced between two source lines, and without
        // it the next line would join the define.
        var defines = comparingSampler ? "#define HARDWARE_PCF 1\n" : "";
        foreach (var d in Definitions)
            programs.Add(d.Name, Compile(d, rendering, defines));
        // The indexer throws if the table loses one of these entries, so the mistake shows at
        // start-up.
        Sky = programs[SkyProgram];
        Fxaa = programs[FxaaProgram];
        Depth = programs[DepthProgram];
    }

    public ShaderProgram Sky { get; }

    public ShaderProgram Fxaa { get; }

    public ShaderProgram Depth { get; }

    /// <summary>The program for an engine shader; unknown names fall back to the unlit program.</summary>
    public ShaderProgram Get(EngineShader shader) =>
        programs.TryGetValue(shader.Name, out var program) ? program : programs[BuiltinShaders.Unlit];

    /// <summary>
    /// Unlike Get there is no fallback: on false, program is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string name, out ShaderProgram program) => programs.TryGetValue(name, out program!);

    /// <summary>An embedded source with its <c>#include "file"</c> lines replaced by those files.</summary>
    public static string ReadSource(string file)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream("SnipRun.Desktop.Shaders." + file)
                           ?? throw new InvalidOperationException($"Shader source '{file}' is not embedded.");
        using var reader = new StreamReader(stream);
        // Included files go through the same method, so includes may nest, but a file must not
        // include itself even indirectly, as the recursion would not end. A file included twice is
        // pasted twice.
        return Include().Replace(reader.ReadToEnd(), m => ReadSource(m.Groups[1].Value));
    }

    /// <summary>The source with <paramref name="defines"/> after its <c>#version</c> line.</summary>
    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0)
            return source;
        // GLSL wants #version before anything but comments and blank space, so the defines go
        // after the first line, which must therefore be the #version line. For "#version 330\n"
        // the newline is at index 12 and the defines start at 13. Without a newline, IndexOf gives
        // -1 and they land at the very front.
        var end = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source[..end] + defines + source[end..];
    }

    /// <summary>
    /// In multiline mode $ matches only before \n, so the optional \r lets files with Windows line
    /// endings match too. The directive must start its line; an indented one is left in the source.
    /// </summary>
    [GeneratedRegex("^#include \"([^\"]+)\"[ \t]*\r?$", RegexOptions.Multiline)]
    private static partial Regex Include();

    private static ShaderProgram Compile(Definition d, RenderingState rendering, string defines)
    {
        // Only the fragment source gets the defines; a vertex file cannot test them.
        var shader = Raylib.LoadShaderFromMemory(d.Vertex is null ? null : ReadSource(d.Vertex), WithDefines(ReadSource(d.Fragment), defines));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"Shader '{d.Name}' failed to compile.");
        var uniforms = new List<PropertyUniform>();
        foreach (var (name, kind, value) in d.Uniforms)
        {
            var location = Raylib.GetShaderLocation(shader, name);
            // The location is -1 when the linked program has no such active uniform, for example
            // because the compiler dropped an unused one. Those are left out, so the list holds
            // only uniforms that can be set.
            if (location >= 0)
                uniforms.Add(new PropertyUniform(rendering.PropertyToId(name), location, kind, value));
        }
        // Slot i holds the property id of the i-th texture in the definition: for the world mask,
        // 0 is _MainTex and 1 the clipper texture.
        var slots = new int[d.Textures.Length];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = rendering.PropertyToId(d.Textures[i]);
        // These locations are kept unfiltered, so one the program lacks stays -1 in its property.
        int Find(string name) => Raylib.GetShaderLocation(shader, name);
        var program = new ShaderProgram
        {
            Name = d.Name,
            Shader = shader,
            Uniforms = [.. uniforms],
            TextureSlots = slots,
            ReceivesShadows = d.Lit,
            LightDir = Find("u_lightDir"),
            LightColor = Find("u_lightColor"),
            Ambient = Find("u_ambient"),
            GroundAmbient = Find("u_groundAmbient"),
            ViewPosition = Find("u_viewPos"),
            FogColor = Find("u_fogColor"),
            ReflectHigh = Find("u_reflectHigh"),
            ReflectLow = Find("u_reflectLow"),
            FogRange = Find("u_fogRange"),
            Shadow = Find("u_shadow"),
            ShadowOffset = Find("u_shadowOffset"),
            LightViewProjection = Find("u_lightVP"),
            Texel = Find("u_texel"),
            Over = Find("u_over"),
            CameraForward = Find("u_camForward"),
            CameraRight = Find("u_camRight"),
            CameraUp = Find("u_camUp"),
            SkyTop = Find("u_skyTop"),
            SkyHorizon = Find("u_skyHorizon"),
            SkyBottom = Find("u_skyBottom"),
        };
        program.Material = Raylib.LoadMaterialDefault();
        // Material is a struct, so the shader is written straight into the program's field;
        // changing a local copy would leave raylib's default shader in place.
        program.Material.Shader = shader;
        return program;
    }

    /// <summary>
    /// Call before the window closes, while the graphics context still exists. Clearing the table
    /// makes a second call do nothing, and Get throws afterwards because its unlit fallback is gone
    /// too.
    /// </summary>
    public void Dispose()
    {
        foreach (var program in programs.Values)
            Raylib.UnloadShader(program.Shader);
        programs.Clear();
    }
}
