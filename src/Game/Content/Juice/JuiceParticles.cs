using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Obstacles;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// The run's one-shot particle effects. Each is one system, silent until a reaction moves it to where
/// something happened and emits a handful there; the particles stay in the world as it moves on.
/// </summary>
public static class JuiceParticles
{
    public const int DustPerCut = 10;
    public const int SparksPerBite = 8;
    public const int SparksPerBreak = 36;
    public const int BitsPerBreak = 14;
    public const int ConfettiPerColour = 40;

    private static readonly Color SparkHot = new(1f, 0.92f, 0.45f);
    private static readonly Color SparkCool = new(1f, 0.55f, 0.1f);

    /// <summary>Fine paper dust drifting off a clean cut.</summary>
    public static ParticleSystem Dust(SceneObject host) => System(host, "Paper Dust", 48, fx =>
    {
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.25f };
        fx.StartSpeed = new MinMax(0.3f, 1.2f);
        fx.StartLifetime = new MinMax(0.6f, 1.1f);
        fx.StartSize = new MinMax(0.025f, 0.06f);
        fx.StartColor = new MinMaxColor(Palette.PaperColor, ObstacleLooks.Cardboard);
        fx.ColorOverLifetime = new LifeGradient { Start = Color.White, Middle = Color.White, MiddleTime = 0.5f, End = Color.White.WithAlpha(0f) };
        fx.GravityModifier = 0.05f;
    });

    /// <summary>A quick spray of sparks at the blades' bite, up and back from the metal.</summary>
    public static ParticleSystem Sparks(SceneObject host) => System(host, "Bite Sparks", 64, fx =>
    {
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 40f, Radius = 0.04f };
        fx.StartSpeed = new MinMax(3f, 6f);
        fx.StartLifetime = new MinMax(0.15f, 0.35f);
        fx.StartSize = new MinMax(0.03f, 0.06f);
        SparkColours(fx);
        fx.GravityModifier = 1.2f;
    });

    /// <summary>Breaking through metal: a bigger burst of sparks all round.</summary>
    public static ParticleSystem BreakSparks(SceneObject host) => System(host, "Break Sparks", 96, fx =>
    {
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.15f };
        fx.StartSpeed = new MinMax(3f, 7.5f);
        fx.StartLifetime = new MinMax(0.25f, 0.55f);
        fx.StartSize = new MinMax(0.035f, 0.075f);
        SparkColours(fx);
        fx.GravityModifier = 1.1f;
    });

    /// <summary>Sparks start hot yellow to orange and cool to a fading red as they fly.</summary>
    private static void SparkColours(ParticleSystem fx)
    {
        fx.StartColor = new MinMaxColor(SparkHot, SparkCool);
        fx.ColorOverLifetime = new LifeGradient { Start = Color.White, End = new Color(1f, 0.3f, 0f, 0f) };
    }

    /// <summary>Chips of the metal flying off with the break.</summary>
    public static ParticleSystem BreakBits(SceneObject host) => System(host, "Break Bits", 32, fx =>
    {
        fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.2f };
        fx.StartSpeed = new MinMax(1.5f, 4f);
        fx.StartLifetime = new MinMax(0.5f, 0.9f);
        fx.StartSize = new MinMax(0.06f, 0.12f);
        fx.StartColor = new MinMaxColor(ObstacleLooks.Metal, ObstacleLooks.MetalCut);
        fx.SizeOverLifetime = LifeCurve.Linear(1f, 0.4f);
        fx.GravityModifier = 1f;
    });

    /// <summary>
    /// Confetti cannons, one system per pair of colours, each shooting up from where it stands and fluttering
    /// down slowly.
    /// </summary>
    public static ParticleSystem[] Confetti(SceneObject host)
    {
        (Color, Color)[] colours =
        [
            (Hud.GaugeFront, FeedbackKit.PopupColor),
            (Hud.ProgressFront, Palette.FinishColor),
            (Palette.HandleColor, Color.White),
        ];
        var systems = new ParticleSystem[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var (from, to) = colours[i];
            systems[i] = System(host, "Confetti " + (i + 1), ConfettiPerColour * 2, fx =>
            {
                fx.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 28f, Radius = 0.2f };
                fx.StartSpeed = new MinMax(6f, 10f);
                fx.StartLifetime = new MinMax(2f, 3f);
                fx.StartSize = new MinMax(0.1f, 0.18f);
                fx.StartColor = new MinMaxColor(from, to);
                fx.ColorOverLifetime = new LifeGradient { Start = Color.White, Middle = Color.White, MiddleTime = 0.8f, End = Color.White.WithAlpha(0f) };
                fx.GravityModifier = 0.35f;
                fx.Seed = 17 + i;
            });
        }
        return systems;
    }

    /// <summary>Puts <paramref name="fx"/> at <paramref name="position"/> facing <paramref name="direction"/> and emits.</summary>
    public static void EmitAt(ParticleSystem fx, Vector3 position, Vector3 direction, int count)
    {
        fx.Transform.SetPositionAndRotation(position, Mathx.LookRotation(direction));
        fx.Emit(count);
    }

    private static ParticleSystem System(SceneObject host, string name, int capacity, Action<ParticleSystem> setUp)
    {
        var fx = new SceneObject(name, host).AddComponent<ParticleSystem>();
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.RateOverTime = 0f;
        fx.MaxParticles = capacity;
        setUp(fx);
        return fx;
    }
}
