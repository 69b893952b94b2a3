/*
 * Exercises a navigation agent inside a live world: warping, planning, being disabled, walking and
 * allocating. Each test enters a world scope and then calls Setup, which builds the walled floor
 * and the agent and steps the world once before handing both back. Most routes lead from x = -5 to
 * x = 5 round an end of the wall, so a full way has four corners, while a way that stays on one
 * side has two.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Navigation;
using SnipRun.Tests.Shared;
using static SnipRun.Engine.Tests.Navigation.NavKit;

namespace SnipRun.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The 20 x 20 test floor with a wall from z = -5 to 3 at x = 0, and an agent found by lookup.</summary>
    private static (NavSurface Surface, NavAgent Agent) Setup(World world)
    {
        var surface = new SceneObject("navigation").AddComponent<NavSurface>();
        surface.FloorMin = new Vector2(-10);
        surface.FloorMax = new Vector2(10);
        surface.ExtraBlockers.Add(Rect(-0.25f, -5, 0.25f, 3));
        var agent = new SceneObject("agent").AddComponent<NavAgent>();
        // Nothing hands the agent its surface, so a test that finds one on it after this step
        // knows the agent located it by itself.
        world.Step(Dt);
        return (surface, agent);
    }

    [Fact]
    public void WarpPutsTheAgentOnTheNearestWalkablePointAtItsOwnHeight()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (surface, agent) = Setup(world);

        // The point lies inside the grown wall, which covers x from -0.75 to 0.75. The right side
        // is 0.65 away and the left 0.85, so the agent lands near x = 0.75 and keeps the height
        // 1.5.
        Assert.True(agent.Warp(new Vector3(0.1f, 1.5f, 0)));

        Assert.Same(surface, agent.Surface);
        Assert.Equal(1.5f, agent.Position.Y);
        Assert.InRange(agent.Position.X, 0.75f - Cell, 0.75f + Cell); // the wall grown by 0.5, nearer side
        Assert.Equal(0f, agent.Position.Z, 3);
    }

    [Fact]
    public void APathFromWhereTheAgentStandsToTheDestination()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, agent) = Setup(world);
        agent.Warp(P(-5, 0));
        var other = new NavPath();

        Assert.True(agent.SetDestination(P(5, 0)));
        Assert.True(agent.HasPath);
        Assert.Equal(4, agent.Path.Count);
        Assert.Equal(P(-5, 0), agent.Path[0]);
        Assert.Equal(P(5, 0), agent.Path[3]);

        // Into a path of the caller's: the agent's own way stays as it was.
        Assert.True(agent.CalculatePath(P(-5, 4), other));
        // Both ends are left of the wall, so the way is a single straight leg.
        Assert.Equal(2, other.Count);
        Assert.Equal(4, agent.Path.Count);

        // x = 50 is far off the floor. The call still succeeds, and only the path's status tells
        // that the way stops short.
        Assert.True(agent.SetDestination(P(50, 0)));
        Assert.Equal(NavPathStatus.ToNearest, agent.Path.Status);

        // No way: no path, and the agent says so.
        agent.Surface!.ExtraBlockers.AddRange(Room(6, 6, 2));
        // The rebuild makes the four new walls count. The point (6, 6) stays walkable inside them,
        // from 4.5 to 7.5 on each axis, but nothing leads there.
        agent.Surface.Rebuild();
        Assert.False(agent.SetDestination(P(6, 6)));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void ADisabledAgentKeepsItsLastPathAndComputesNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, agent) = Setup(world);
        agent.Warp(P(-5, 0));
        agent.SetDestination(P(5, 0));
        // ToArray takes a copy, so later writes to the path cannot alter the expected corners.
        var before = agent.Path.Corners.ToArray();
        var caller = new NavPath();
        agent.CalculatePath(P(5, 0), caller);

        agent.Enabled = false;

        Assert.False(agent.SetDestination(P(-5, 4)));
        Assert.False(agent.CalculatePath(P(-5, 4), caller));
        agent.Warp(P(-6, -6));
        Assert.True(agent.HasPath);
        Assert.Equal(before, agent.Path.Corners.ToArray());
        Assert.Equal(before, caller.Corners.ToArray());

        agent.Enabled = true;
        // The new way stays left of the wall whether it starts at (-5, 0) or (-6, -6), so two
        // corners are right in both cases.
        Assert.True(agent.SetDestination(P(-5, 4)));
        Assert.Equal(2, agent.Path.Count);
    }

    [Fact]
    public void AMovingAgentWalksItsPathAtItsSpeedAndStops()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (surface, agent) = Setup(world);
        agent.Warp(P(-5, 0));
        agent.MoveAlongPath = true;
        agent.Speed = 4f;
        agent.SetDestination(P(5, 0));
        var length = agent.Path.Length;

        var frames = 0;
        // The cap ends the loop if the agent never arrives. About 12.5 units at 4 per second take
        // 3.13 s, or some 188 frames.
        while (!agent.HasArrived && frames < 1000)
        {
            world.Step(Dt);
            frames++;
            Assert.True(surface.Grid.IsWalkable(agent.Position), $"frame {frames}: {agent.Position} is off the walkable floor");
        }

        Assert.Equal(P(5, 0), agent.Position);
        Assert.InRange(frames, (int)(length / 4f / Dt), (int)(length / 4f / Dt) + 2);
        // One more step after arrival shows that the agent neither overshoots nor keeps a leftover
        // velocity.
        world.Step(Dt);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(P(5, 0), agent.Position);
    }

    [Fact]
    public void PlanningAndWalkingAllocateNothingOnceWarm()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, agent) = Setup(world);
        agent.MoveAlongPath = true;
        agent.Speed = 20f;
        void Trips()
        {
            for (var i = 0; i < 10; i++)
            {
                agent.Warp(P(-5, 0));
                // Even trips pass the wall's upper end and odd ones its lower end. Thirty frames
                // at speed 20 cover 10 units, so the next warp interrupts a walk still under way.
                agent.SetDestination(i % 2 == 0 ? P(5, 0) : P(5, -8));
                world.Run(30, Dt);
            }
        }

        // The unmeasured first round lets buffers grow to their working size, so the measured
        // rounds count only what planning and walking allocate each time.
        Trips();

        Assert.Equal(0, Allocations.Fewest(Trips));
    }
}
