using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>A shader asset, known by name; the backend maps the name to its program.</summary>
public sealed class Shader
{
    internal Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The current world's shader of that name, or null when none is known.</summary>
    public static Shader? Find(string name) => World.Current.Rendering.FindShader(name);

    /// <summary>The id under which a property name is stored, stable for the current world.</summary>
    public static int PropertyToID(string name) => World.Current.Rendering.PropertyToId(name);

    public static void SetGlobalFloat(string name, float value) => World.Current.Rendering.SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => World.Current.Rendering.SetGlobalFloat(id, value);

    public static void SetGlobalVector(string name, Vector4 value) => World.Current.Rendering.SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => World.Current.Rendering.SetGlobalVector(id, value);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());

    public static void SetGlobalTexture(string name, Texture? value) => World.Current.Rendering.SetGlobalTexture(PropertyToID(name), value);

    public static void SetGlobalTexture(int id, Texture? value) => World.Current.Rendering.SetGlobalTexture(id, value);

    public static float GetGlobalFloat(string name) => World.Current.Rendering.GetGlobalFloat(PropertyToID(name));

    public static Vector4 GetGlobalVector(string name) => World.Current.Rendering.GetGlobalVector(PropertyToID(name));

    public static Texture? GetGlobalTexture(string name) => World.Current.Rendering.GetGlobalTexture(PropertyToID(name));

    public override string ToString() => Name;
}

/// <summary>Names of the shaders every backend provides.</summary>
public static class BuiltinShaders
{
    /// <summary>
    /// One directional light (with its shadows) plus ambient, tinted by "_Color" and "_MainTex" (its uvs scaled
    /// and offset by "_MainTex_ST"; "_WorldUV" 1 lays it over the world's xz plane instead). "_Specular" (0 to 1)
    /// and "_Glossiness" (0 broad, 1 tight) add a highlight.
    /// </summary>
    public const string Lit = "SnipRun/Lit";

    /// <summary>"_Color" × "_MainTex" × vertex colour, no lighting.</summary>
    public const string Unlit = "SnipRun/Unlit";

    /// <summary>
    /// Lit, with a slit cut where a world-space mask is set: the mask is the global texture
    /// "GLOBAL_ClipperTex" rendered by an orthographic camera looking down, whose position and half-size are
    /// the globals "GLOBAL_ClipperCamPos" and "GLOBAL_ClipperCamSize" (xz: world → mask uv). The slit opens
    /// where the filtered mask passes "_SlitThreshold" (0.5 unless set), with a darker rim "_RimWidth" wide
    /// (in mask values) outside it. "_MainTex" is laid over the world's xz plane, scaled by "_MainTex_ST".
    /// </summary>
    public const string WorldMask = "SnipRun/WorldMask";

    /// <summary>Full-screen vignette: "_VignettePower", "_VignetteCenter", "_VignetteColor".</summary>
    public const string Vignette = "SnipRun/Vignette";

    /// <summary>Full-screen one-direction blur: "_Radius" in pixels along "_Dir".</summary>
    public const string Blur = "SnipRun/Blur";

    /// <summary>Soft round billboards for particles.</summary>
    public const string Particle = "SnipRun/Particle";

    /// <summary>
    /// A ribbon's coverage for a mask: 1 − |2v − 1| of the first uv's v, so 1 along the middle and 0 at the
    /// edges, where v runs from 0 to 1 across. Drawn with <see cref="MaterialBlend.Maximum"/>, overlapping
    /// ribbons keep the highest value, and a threshold on the filtered mask gives a smooth edge at any angle.
    /// </summary>
    public const string Coverage = "SnipRun/Coverage";

    internal static readonly string[] All = [Lit, Unlit, WorldMask, Vignette, Blur, Particle, Coverage];

    public const string ClipperTexture = "GLOBAL_ClipperTex";
    public const string ClipperCameraPosition = "GLOBAL_ClipperCamPos";
    public const string ClipperCameraSize = "GLOBAL_ClipperCamSize";
}
