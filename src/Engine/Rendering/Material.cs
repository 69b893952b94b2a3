using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

public enum CullMode
{
    Off,
    Front,
    Back,
}

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum MaterialBlend
{
    /// <summary>Mixed by the colour's alpha (opaque colours replace).</summary>
    Normal,

    /// <summary>Added to what is there.</summary>
    Additive,

    /// <summary>The larger of the two, channel by channel: overlapping coverage stays the highest, never sums.</summary>
    Maximum,
}

/// <summary>Flags of objects made at run time that belong to no saved scene.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}

/// <summary>Standard render queues: opaque draws first, in queue order, transparent ones after, back to front.</summary>
public static class RenderQueue
{
    public const int Geometry = 2000;

    /// <summary>
    /// Opaque surfaces that lie over others, such as a sheet on a table: drawn before the rest, so the depth
    /// test hides what lies under them before it is shaded.
    /// </summary>
    public const int Cover = Geometry - 100;
    public const int Transparent = 3000;
}

/// <summary>
/// A shader with its property values. Properties are keyed by <see cref="Shader.PropertyToID"/> ids; the
/// string overloads resolve the id in the current world.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, Texture?> textures = [];

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Cull = source.Cull;
        Blend = source.Blend;
        foreach (var (k, v) in source.floats)
            floats[k] = v;
        foreach (var (k, v) in source.vectors)
            vectors[k] = v;
        foreach (var (k, v) in source.textures)
            textures[k] = v;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public string ShaderName => Shader.Name;

    public int RenderQueue { get; set; } = Rendering.RenderQueue.Geometry;

    public CullMode Cull { get; set; } = CullMode.Back;

    public MaterialBlend Blend { get; set; } = MaterialBlend.Normal;

    public HideFlags HideFlags { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped on every change so the backend knows when to resend uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void Destroy() => IsDestroyed = true;

    /// <summary>True for null or destroyed materials: the test components make before reusing one.</summary>
    public static bool IsMissing(Material? material) => material is null || material.IsDestroyed;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        floats[id] = value;
        Version++;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        vectors[id] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public bool TryGetVector(int id, out Vector4 value) => vectors.TryGetValue(id, out value);

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());

    /// <summary>White when unset, so an untinted material draws its texture as is.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => vectors.TryGetValue(id, out var v) ? Color.FromVector4(v) : Color.White;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        textures[id] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var t) ? t : null;

    /// <summary>Takes over <paramref name="source"/>'s shader and values, reusing this material's storage.</summary>
    internal void CopyFrom(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Cull = source.Cull;
        Blend = source.Blend;
        HideFlags = source.HideFlags;
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        foreach (var (k, v) in source.floats)
            floats[k] = v;
        foreach (var (k, v) in source.vectors)
            vectors[k] = v;
        foreach (var (k, v) in source.textures)
            textures[k] = v;
        Version++;
    }

    public bool HasProperty(int id) => floats.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id);

    public override string ToString() => Name;
}
