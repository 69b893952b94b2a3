using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Workshop;

namespace SnipRun.Desktop.Replays;

/// <summary>The summary line of each kind, without its hash (<see cref="RunSession.Finish"/> adds it).</summary>
internal static class RunLines
{
    public static string Summary(World world, GameScene.Content content, RunLineKind kind, WorkshopAutopilot? pilot, int stateChanges)
    {
        switch (kind)
        {
            case RunLineKind.Game when world.FindFirstActive<RunDirector>() is { } director:
                return HeadlessRunner.Summary(world, director);
            case RunLineKind.Workshop when world.FindFirstActive<WorkshopDirector>() is { } workshop:
                return pilot is null ? HeadlessRunner.WorkshopSummary(world, workshop) : HeadlessRunner.WorkshopSummary(world, workshop, pilot);
            case RunLineKind.Map when HeadlessRunner.MapSummary(world) is { } map:
                return map;
            default:
                return HeadlessRunner.FlowSummary(world, content, stateChanges);
        }
    }

    /// <summary>Which line a window run prints: that of the scene it plays.</summary>
    public static RunLineKind ForWindow(string scene) => scene switch
    {
        GameScene.Name => RunLineKind.Game,
        WorkshopScene.Name => RunLineKind.Workshop,
        _ => RunLineKind.Flow,
    };
}
