using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Game.Content.Obstacles;
using SnipRun.Game.Levels;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Cuts a throwaway obstacle in a throwaway world while the level loads, so that what a cut runs (the blades'
/// query, slicing and capping, the hulls' meshes, convex colliders, the effect, falling bodies landing) is
/// compiled before the first real cut rather than during it. The game's world is left untouched and current;
/// the sounds are only read.
/// </summary>
public static class CutWarmup
{
    /// <summary>Frames the halves fall for: enough for them to get colliders and land.</summary>
    public const int Frames = 12;

    private const float Dt = 1f / 60f;

    /// <summary>
    /// Runs <see cref="Run"/> on a thread of its own, which ends with it, so the throwaway world (current on
    /// that thread) goes with it.
    /// </summary>
    /// <param name="game">The game's physics: its next bodies wait for the warm-up, so both take the same numbers on every run.</param>
    public static Task Start(GameSounds? sounds = null, PhysicsWorld? game = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        game?.WaitForOtherWorld(done.Task);
        var thread = new Thread(() =>
        {
            try
            {
                Run(sounds);
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        { IsBackground = true, Name = "Cut warm-up" };
        thread.Start();
        return done.Task;
    }

    /// <summary>What the throwaway cut made: hulls, the convex colliders they fell with, and the lowest one's height.</summary>
    public readonly record struct Result(int Hulls, int ConvexColliders, float LowestHull);

    public static Result Run(GameSounds? sounds = null)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var desc = new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Normal, 0f, 0f, 1.2f, 0.3f, 0.8f, new Vector2(1f, 0f));
        var obstacle = ObstacleTemplates.For(world).Create(desc, null);
        world.Step(Dt);

        var found = new List<Collider>();
        Physics.OverlapBox(new Vector3(0f, 0.4f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, Physics.AllLayers, found);
        obstacle.Sliced(new Vector3(0.1f, 0.4f, 0f), Vector3.UnitX, Vector3.UnitZ);
        world.Haptics.Medium();
        if (sounds is not null)
            sounds.Play(world, sounds.Snip);
        for (var i = 0; i < Frames; i++)
            world.Step(Dt);
        var hulls = obstacle.hulls ?? [];
        return new Result(
            hulls.Length,
            hulls.Count(h => h.GetComponent<MeshCollider>() is not null),
            hulls.Length == 0 ? float.NaN : hulls.Min(h => h.Transform.Position.Y));
    }
}
