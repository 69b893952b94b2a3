using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh, sub-mesh i with material i (the last one repeats).</summary>
public sealed class MeshRenderer : Behaviour
{
    public List<Material> Materials { get; set; } = [];

    /// <summary>Whether the object blocks the sun for a light that casts shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the sun's shadows darken the object.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first material; setting it replaces them all with this one.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            Materials.Clear();
            if (value is not null)
                Materials.Add(value);
        }
    }

    /// <summary>Material of a sub-mesh, or null when none applies.</summary>
    public Material? MaterialFor(int subMesh) =>
        Materials.Count == 0 ? null : Materials[Math.Min(subMesh, Materials.Count - 1)];
}

/// <summary>Whether a light casts shadows, and how their edges look.</summary>
public enum LightShadows
{
    None,

    /// <summary>Shadows with a few texels of penumbra.</summary>
    Soft,
}

/// <summary>The scene's sun: shines along its transform's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light reaching every surface, whatever its facing.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>How much of the light a shadow takes away: 1 leaves only the ambient, 0 hides the shadow.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>How far in front of the camera shadows reach, world units; they fade out towards it.</summary>
    public float ShadowDistance { get; set; } = 30f;

    /// <summary>Unit direction the light travels in, world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The current world's first active light.</summary>
    public static DirectionalLight? Find(World world) => world.FindFirstActive<DirectionalLight>();
}
