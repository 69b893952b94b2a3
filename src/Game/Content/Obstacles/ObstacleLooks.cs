using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Looks;
using SnipRun.Game.Run;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content.Obstacles;

/// <summary>
/// How each obstacle type reads at a glance, by shape and colour together: normal ones are pale cardboard
/// with a corrugated edge, hard ones dark brushed metal with bevels and rivets that throws sparks, stiff ones
/// chunky blocks in red and white stripes; nails are steel pins with flat heads. The cut faces show what each
/// is made of. Materials are made once per world and shared by every obstacle.
/// </summary>
internal sealed class ObstacleLooks
{
    public static readonly Color Cardboard = ChapterLook.Hex(0xD9B27C);
    public static readonly Color Metal = ChapterLook.Hex(0x5A6270);
    public static readonly Color MetalCut = ChapterLook.Hex(0xC9CED6);
    public static readonly Color StiffRed = ChapterLook.Hex(0xE2453C);
    public static readonly Color StiffWhite = ChapterLook.Hex(0xFFFFFF);
    public static readonly Color StiffCore = ChapterLook.Hex(0xF3E3D0);
    public static readonly Color NailSteel = ChapterLook.Hex(0xAEB4BC);
    public static readonly Color RivetSteel = ChapterLook.Hex(0x8E96A2);

    /// <summary>World units of one flute of the corrugation along an edge.</summary>
    public const float FluteLength = 0.06f;

    private readonly Material[][] bodies = new Material[3][];
    private readonly Material[] insides = new Material[3];
    private readonly Material nail;
    private readonly Material rivets;
    private readonly Material particle;

    public ObstacleLooks(RenderingState rendering)
    {
        var lit = rendering.FindShader(BuiltinShaders.Lit)!;
        Material Lit(string name, Color color, Texture2D? texture = null) => new(lit)
        {
            Name = name,
            Color = color,
            MainTexture = texture,
        };
        var corrugation = LookTextures.Corrugation(Cardboard);
        var liner = Lit("Obstacle Cardboard", LookTextures.Tint(Cardboard), LookTextures.Kraft());
        var edge = Lit("Obstacle Cardboard Edge", Color.White, corrugation);
        edge.SetVector("_MainTex_ST", new Vector4(1f, 1f / FluteLength, 0f, 0f));
        bodies[(int)ObstacleType.Normal] = [liner, edge];
        // Cut across, the board shows its flutes between the liners: the cut's uvs run over the body's unit
        // box (−0.5 to 0.5), about five flutes over a wall's height.
        var cardboardCut = Lit("Obstacle Cardboard Inside", Color.White, corrugation);
        cardboardCut.SetVector("_MainTex_ST", new Vector4(1f, 5f, 0.5f, 0f));
        insides[(int)ObstacleType.Normal] = cardboardCut;

        var metal = Lit("Obstacle Metal", LookTextures.Tint(Metal), LookTextures.Brushed());
        Glossy(metal, 0.5f, 0.55f);
        metal.SetVector("_MainTex_ST", new Vector4(0.8f, 0.8f, 0f, 0f));
        bodies[(int)ObstacleType.Hard] = [metal];
        var metalCut = Lit("Obstacle Metal Inside", MetalCut);
        Glossy(metalCut, 0.8f, 0.7f);
        insides[(int)ObstacleType.Hard] = metalCut;

        // The stripes come from the texture; the tint stays white so they keep their red.
        var stripes = Lit("Obstacle Stiff Stripes", Color.White, LookTextures.Stripes(StiffRed, StiffWhite));
        stripes.SetVector("_MainTex_ST", new Vector4(1.6f, 1.6f, 0f, 0f));
        Glossy(stripes, 0.25f, 0.5f);
        bodies[(int)ObstacleType.Stiff] = [stripes];
        insides[(int)ObstacleType.Stiff] = Lit("Obstacle Stiff Inside", StiffCore);

        nail = Lit("Obstacle Nail", NailSteel);
        Glossy(nail, 0.9f, 0.75f);
        rivets = Lit("Obstacle Rivets", RivetSteel);
        Glossy(rivets, 0.9f, 0.7f);
        particle = new Material(rendering.FindShader(BuiltinShaders.Particle)!) { Name = "Obstacle Particles" };
    }

    /// <summary>The body's materials: one, or for cardboard its big faces (facing ±z), then its corrugated edges.</summary>
    public IReadOnlyList<Material> Body(ObstacleType type) => bodies[(int)type];

    public Material Inside(ObstacleType type) => insides[(int)type];

    public Material Nail => nail;

    public Material Rivets => rivets;

    /// <summary>
    /// How round a body's edges are, world units, in how many steps (1: a chamfer), and whether its edges are a
    /// sub-mesh of their own with their own texture laid across the depth (cardboard's flutes).
    /// </summary>
    public static (float Radius, int Segments, bool Split, Shapes.EdgeMapping Edges) Shape(ObstacleType type) => type switch
    {
        ObstacleType.Stiff => (0.07f, 2, false, Shapes.EdgeMapping.WorldUnits),
        ObstacleType.Hard => (0.035f, 1, false, Shapes.EdgeMapping.WorldUnits),
        _ => (0f, 0, true, Shapes.EdgeMapping.AcrossDepth),
    };

    private static void Glossy(Material material, float specular, float glossiness)
    {
        material.SetFloat("_Specular", specular);
        material.SetFloat("_Glossiness", glossiness);
    }

    /// <summary>Sets up the effect of a simple obstacle: a spray of sparks along a hard cut, a burst of bits on a split.</summary>
    public void Effect(ParticleSystem fx, ObstacleType type)
    {
        fx.Material = particle;
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.PlayOnAwake = true;
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 35f, Radius = 0.05f };
        if (type == ObstacleType.Hard)
        {
            // Runs for as long as the blades chew; the hard cut stops it.
            fx.Looping = true;
            fx.Duration = 1f;
            fx.RateOverTime = 80f;
            fx.MaxParticles = 64;
            fx.StartLifetime = new MinMax(0.15f, 0.35f);
            fx.StartSpeed = new MinMax(3f, 6f);
            fx.StartSize = new MinMax(0.03f, 0.06f);
            fx.StartColor = new MinMaxColor(new Color(1f, 0.92f, 0.45f), new Color(1f, 0.55f, 0.1f));
            fx.ColorOverLifetime = new LifeGradient { Start = Color.White, End = new Color(1f, 0.3f, 0f, 0f) };
            fx.GravityModifier = 1.2f;
            return;
        }
        var (from, to) = type == ObstacleType.Stiff ? (StiffRed, StiffWhite) : (Cardboard, Color.Lerp(Cardboard, Color.White, 0.5f));
        fx.Looping = false;
        fx.Duration = 0.5f;
        fx.RateOverTime = 0f;
        fx.Bursts = [new ParticleBurst(0f, 24)];
        fx.MaxParticles = 32;
        fx.StartLifetime = new MinMax(0.4f, 0.8f);
        fx.StartSpeed = new MinMax(1.5f, 3.5f);
        fx.StartSize = new MinMax(0.05f, 0.12f);
        fx.StartColor = new MinMaxColor(from, to);
        fx.SizeOverLifetime = LifeCurve.Linear(1f, 0.3f);
        fx.GravityModifier = 0.8f;
    }

    /// <summary>Turns an effect so its cone sprays up and back from the cut.</summary>
    public static Quaternion EffectRotation => Mathx.LookRotation(new Vector3(0f, 1f, -1f));
}
