using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Content.Hashing;

/// <summary>
/// One number for the state a run depends on, to tell two runs apart: the clock, the game flow's state, and for the
/// scene at hand the run (level, scissors, gauge, score, combo, money, the obstacles and their halves, the trail,
/// the tally) or the workshop (the player, the tasks), then whatever <see cref="IHashedState"/> components add.
/// Objects are taken in creation order and floats as their bits, so the same run gives the same hash in any
/// process, in the window or headless; looks (effects, tweens of the HUD, sounds) are left out, so a change to
/// them keeps recorded runs valid. Allocates nothing once its lists have grown.
/// </summary>
public sealed partial class GameStateHash
{
    private readonly List<IHashedState> extras = [];

    /// <summary>The hash of <paramref name="world"/>'s state now.</summary>
    public static uint Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<GameStateHash>().Compute(world);
    }

    public uint Compute(World world)
    {
        var hash = new Fnv1a();
        var time = world.Time;
        hash.Add(time.FrameCount);
        hash.Add(time.Elapsed);
        hash.Add(time.TimeScale);

        var flow = world.FindFirstActive<StateMachineManager>()?.Runner?.CurrentState;
        hash.Add(flow?.Name);

        // The view matters beyond looks: the workshop's stick walks relative to it.
        if (Camera.FindMain(world) is { } main)
        {
            hash.Add(main.Transform.Position);
            hash.Add(main.Transform.Rotation);
            hash.Add(main.FieldOfView);
        }

        if (world.FindFirstActive<RunDirector>() is { } director)
        {
            hash.Add((byte)'R');
            AddRun(ref hash, director);
        }
        if (world.FindFirstActive<WorkshopDirector>() is { } workshop)
        {
            hash.Add((byte)'W');
            AddWorkshop(ref hash, workshop);
        }

        world.FindAllActive(extras);
        foreach (var extra in extras)
        {
            hash.Add((byte)'X');
            hash.Add(extra.GetType().Name);
            extra.AddTo(ref hash);
        }
        extras.Clear();
        return hash.Value;
    }
}
