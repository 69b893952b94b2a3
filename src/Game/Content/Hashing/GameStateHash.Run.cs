/*
 * Feeds the state of a run into the hash that Compute passes in by reference. AddRun writes the
 * director's tallies, the level ids, the money, the gauge and the combo, then hands live scissors
 * to AddScissors and the current level to AddObstacles. The hash depends on the order of the
 * calls, so moving, adding or dropping one changes the result for the same state.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Hashing;

public sealed partial class GameStateHash
{
    /// <summary>
    /// Scratch list that AddObstacles fills and clears again, kept as a field so its storage is
    /// reused. Two hashes must not be computed on one instance at the same time.
    /// </summary>
    private readonly List<Obstacle> obstacles = [];

    private void AddRun(ref Fnv1a hash, RunDirector director)
    {
        hash.Add((int)director.Current);
        hash.Add(director.LevelsWon);
        hash.Add(director.LevelsFailed);
        hash.Add(director.TotalScore);
        hash.Add(director.GoodCuts);
        hash.Add(director.HardCuts);
        hash.Add(director.Chews);
        hash.Add(director.StiffBroken);
        hash.Add(director.Jams);
        hash.Add(director.JamsThisLevel);
        // -1 marks a missing progress, so it hashes differently from a progress of 0; the ids and
        // the money below follow the same rule.
        hash.Add(director.progress?.Value ?? -1f);

        var bank = director.loader?.levelsBank;
        hash.Add(bank?.currentLevelID ?? -1);
        hash.Add(bank?.currentChapterID ?? -1);
        hash.Add(bank?.currentSubLevelID ?? -1);
        hash.Add(director.wallet?.moneyData?.Value ?? -1);

        if (director.gauge is { } gauge)
        {
            hash.Add(gauge.currentMultiplicator);
            hash.Add(gauge.targetFillAmount);
            hash.Add(gauge.timeSinceIncrementation);
            hash.Add(gauge.furyMode);
            hash.Add(gauge.currentFuryModeDuration);
            hash.Add(gauge.fillImage?.FillAmount ?? -1f);
        }
        if (director.combo is { } combo)
        {
            hash.Add(combo.playerCurrentScore);
            hash.Add(combo.currentMultiplicator);
            hash.Add(combo.pointInCache);
            hash.Add(combo.targetFillAmount);
        }
        // The reference alone is not enough: scissors that are no longer alive are skipped and add
        // nothing, and so is a level instance below.
        if (director.controller is { IsAlive: true } scissors)
            AddScissors(ref hash, scissors);
        if (bank?.GetCurrentSubLevel()?.levelInstance is { IsAlive: true } level)
            AddObstacles(ref hash, level.SceneObject);
    }

    private static void AddScissors(ref Fnv1a hash, Controller scissors)
    {
        hash.Add(scissors.Transform.Position);
        hash.Add(scissors.Transform.Rotation);
        if (scissors.scissor1 is { } blade1)
            hash.Add(blade1.LocalRotation);
        if (scissors.scissor2 is { } blade2)
            hash.Add(blade2.LocalRotation);
        hash.Add(scissors.currentXPos);
        hash.Add(scissors.velocity);
        hash.Add(scissors.currentAnimationTime);
        hash.Add(scissors.closed);
        hash.Add(scissors.closing);
        hash.Add(scissors.canControl);
        hash.Add(scissors.canAnimate);
        hash.Add(scissors.canMoveForward);
        hash.Add(scissors.onHardObstacle);
        hash.Add(scissors.breakingNormalObstacle);
        hash.Add(scissors.furyMode);
        hash.Add(scissors.staticClippers.Count);
        // Trails enter as counts, an id and a flag rather than as geometry, so the work here does
        // not grow with a trail's length.
        foreach (var trail in scissors.meshGenerators)
        {
            hash.Add(trail.edgeLoopControllers.Count);
            hash.Add(trail.bridges.Count);
            hash.Add(trail.currentID);
            hash.Add(trail.meshStarted);
        }
    }

    /// <summary>Each obstacle in the level's order, standing or cut, with the poses of its halves.</summary>
    private void AddObstacles(ref Fnv1a hash, SceneObject level)
    {
        // Inactive obstacles are included, so switching one off leaves the count and the order
        // alone and shows only in its own flag.
        level.GetComponentsInChildren(obstacles, includeInactive: true);
        hash.Add(obstacles.Count);
        foreach (var obstacle in obstacles)
        {
            hash.Add(obstacle.Name);
            hash.Add((int)obstacle.type);
            hash.Add(obstacle.SceneObject.ActiveInHierarchy);
            hash.Add(obstacle.Transform.Position);
            hash.Add(obstacle.Transform.Rotation);
            // False both for a missing collider and for a disabled one.
            hash.Add(obstacle.myCollider is { Enabled: true });
            var hulls = obstacle.hulls;
            // -1 tells an obstacle without a hull array from one whose array is empty, which adds
            // 0.
            hash.Add(hulls?.Length ?? -1);
            if (hulls is null)
                continue;
            foreach (var hull in hulls)
            {
                if (hull is not { IsAlive: true })
                {
                    // A dead or missing half still takes its place: with two halves and the first
                    // gone, the hash gets 2, a zero byte, then the second half's flag and pose.
                    hash.Add((byte)0);
                    continue;
                }
                hash.Add(hull.ActiveInHierarchy);
                hash.Add(hull.Transform.Position);
                hash.Add(hull.Transform.Rotation);
            }
        }
        // Leaves no references to the level's objects in the list between calls.
        obstacles.Clear();
    }
}
