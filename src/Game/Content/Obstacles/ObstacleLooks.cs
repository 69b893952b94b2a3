using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Run;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content.Obstacles;

/// <summary>
/// How each obstacle type reads at a glance: normal ones are pale cardboard, hard ones dark metal that throws
/// sparks, stiff ones red and white stripes. Materials are made once per world and shared by every obstacle.
/// </summary>
internal sealed class ObstacleLooks
{
    public static readonly Color Cardboard = new(0.82f, 0.66f, 0.44f);
    public static readonly Color CardboardInside = new(0.95f, 0.87f, 0.70f);
    public static readonly Color Metal = new(0.28f, 0.30f, 0.33f);
    public static readonly Color MetalInside = new(0.78f, 0.80f, 0.84f);
    public static readonly Color StiffRed = new(0.86f, 0.14f, 0.12f);
    public static readonly Color StiffInside = new(0.50f, 0.08f, 0.07f);
    public static readonly Color NailSteel = new(0.55f, 0.57f, 0.60f);

    private readonly Material[] bodies = new Material[3];
    private readonly Material[] insides = new Material[3];
    private readonly Material nail;
    private readonly Material particle;

    public ObstacleLooks(RenderingState rendering)
    {
        var lit = rendering.FindShader(BuiltinShaders.Lit)!;
        Material Lit(string name, Color color) => new(lit) { Name = name, Color = color };
        bodies[(int)ObstacleType.Normal] = Lit("Obstacle Cardboard", Cardboard);
        insides[(int)ObstacleType.Normal] = Lit("Obstacle Cardboard Inside", CardboardInside);
        bodies[(int)ObstacleType.Hard] = Lit("Obstacle Metal", Metal);
        insides[(int)ObstacleType.Hard] = Lit("Obstacle Metal Inside", MetalInside);
        // The stripes come from the texture; the tint stays white so they keep their red.
        bodies[(int)ObstacleType.Stiff] = new Material(lit) { Name = "Obstacle Stiff Stripes", MainTexture = Stripes() };
        insides[(int)ObstacleType.Stiff] = Lit("Obstacle Stiff Inside", StiffInside);
        nail = Lit("Obstacle Nail", NailSteel);
        particle = new Material(rendering.FindShader(BuiltinShaders.Particle)!) { Name = "Obstacle Particles" };
    }

    public Material Body(ObstacleType type) => bodies[(int)type];

    public Material Inside(ObstacleType type) => insides[(int)type];

    public Material Nail => nail;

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
        var (from, to) = type == ObstacleType.Stiff ? (StiffRed, Color.White) : (Cardboard, CardboardInside);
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

    /// <summary>Diagonal red and white stripes, tiled across each face.</summary>
    private static Texture2D Stripes()
    {
        const int size = 16;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = (x + y) % size < size / 2 ? StiffRed : Color.White;
        }
        var texture = new Texture2D(size, size) { Name = "Obstacle Stripes", Wrap = WrapMode.Repeat, Filter = FilterMode.Point };
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>Turns an effect so its cone sprays up and back from the cut.</summary>
    public static Quaternion EffectRotation => Mathx.LookRotation(new Vector3(0f, 1f, -1f));
}
