/*
 * Tests that PositionConstraint places its object at the weighted mean of its sources, blended
 * from a rest position by Weight. Setup places the follower and two sources at round coordinates
 * so that expected positions can be worked out by hand. The tests add sources, step the world and
 * compare the follower's position, and Mover provides a source that changes during Update.
 */
using System.Numerics;
using SnipRun.Engine.Constraints;
using SnipRun.Engine.Core;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Constraints;

public sealed class PositionConstraintTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A constrained object resting at (0, 1, 0) and two sources, at (4, 0, 0) and (0, 0, 8).</summary>
    private static (PositionConstraint Constraint, Transform A, Transform B) Setup(World world)
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(4, 0, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(0, 0, 8);
        var obj = new SceneObject("follower");
        // Y is 1 here and 0 at both sources, so a blend or a skipped Y axis is visible in the
        // result. The position is set before the constraint is added, so the component finds the
        // object already at its rest.
        obj.Transform.Position = new Vector3(0, 1, 0);
        var constraint = obj.AddComponent<PositionConstraint>();
        return (constraint, a, b);
    }

    /// <summary>
    /// The last row needs care: a plain mean with weights 0 and −2 would be (8 · −2) / −2 = 8 on Z
    /// and send the object to (0, 0, 8). The expected (0, 1, 0) shows that a negative weight must
    /// not pull at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, true, 4f, 0f, 0f)] // one source
    [InlineData(1f, 3f, 1f, true, 1f, 0f, 6f)] // weighted mean: (4·1 + 0·3) / 4, (0·1 + 8·3) / 4
    [InlineData(1f, 1f, 0.5f, true, 1f, 0.5f, 2f)] // half way from the rest (0, 1, 0) to (2, 0, 4)
    [InlineData(1f, 1f, 0f, true, 0f, 1f, 0f)] // weight 0: at rest
    [InlineData(1f, 1f, 1f, false, 2f, 1f, 4f)] // Y left alone
    [InlineData(0f, -2f, 1f, true, 0f, 1f, 0f)] // nothing weighs: left where it was
    public void FollowsTheWeightedMeanOfItsSources(float wa, float wb, float weight, bool affectY, float x, float y, float z)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (constraint, a, b) = Setup(world);
        constraint.AddSource(a, wa);
        constraint.AddSource(b, wb);
        constraint.Weight = weight;
        constraint.AffectY = affectY;

        world.Step(Dt);

        Assert.Equal(new Vector3(x, y, z), constraint.Transform.Position);
    }

    [Fact]
    public void KeepsUpWithAMovingSourceAndItsOffsetWithinTheFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (constraint, a, _) = Setup(world);
        constraint.AddSource(a);
        constraint.Offset = new Vector3(0, 0.5f, 0);
        var mover = a.SceneObject.AddComponent<Mover>();

        // Mover shifts the source by (0.1, 0, 0.2) per frame, so a constraint that ran before
        // Update would end up one such shift behind.
        world.Run(10, Dt);

        // The source moves in Update; the constraint follows in the same frame.
        Assert.Equal(a.Position + new Vector3(0, 0.5f, 0), constraint.Transform.Position);
        // Shows that the source really moved; a Mover that never ran would also satisfy the
        // position check.
        Assert.Equal(10, mover.Frames);
    }

    [Fact]
    public void SwitchedOffItLetsGoAndSwitchedOnItRestsWhereTheObjectStood()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (constraint, a, b) = Setup(world);
        constraint.AddSource(a);
        world.Step(Dt);

        constraint.ConstraintActive = false;
        // Moved by hand while the constraint is off; the next step must not pull it back to the
        // source at (4, 0, 0).
        constraint.Transform.Position = new Vector3(-2, 0, 2);
        world.Step(Dt);
        Assert.Equal(new Vector3(-2, 0, 2), constraint.Transform.Position);

        constraint.ClearSources();
        constraint.AddSource(b);
        constraint.Weight = 0.5f;
        // Switching on takes the current place (−2, 0, 2) as the new rest, not the earlier (0, 1,
        // 0). Half way from there to b at (0, 0, 8) is (−1, 0, 5).
        constraint.ConstraintActive = true;
        world.Step(Dt);
        Assert.Equal(new Vector3(-2, 0, 2), constraint.RestPosition);
        Assert.Equal(new Vector3(-1, 0, 5), constraint.Transform.Position);

        // A source that is destroyed stops counting.
        constraint.Weight = 1f;
        constraint.AddSource(a);
        // b is destroyed but not removed from the sources. If it still counted, the mean would be
        // (2, 0, 4) rather than a's own (4, 0, 0). Teardown happens at the end of a frame, so the
        // second step runs with b fully gone.
        SceneObject.Destroy(b.SceneObject);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(new Vector3(4, 0, 0), constraint.Transform.Position);
    }

    [Fact]
    public void FollowingAllocatesNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (constraint, a, b) = Setup(world);
        constraint.AddSource(a, 2f);
        constraint.AddSource(b);
        a.SceneObject.AddComponent<Mover>();
        // Ten frames of warm-up keep first-frame costs such as starting Mover out of the
        // measurement.
        world.Run(10, Dt);

        Assert.Equal(0, Allocations.Fewest(() => world.Run(120, Dt)));
    }

    /// <summary>
    /// Moves by a fixed amount per frame, whatever the frame time, so the distance depends on the
    /// number of frames alone.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public int Frames;

        protected override void Update()
        {
            Frames++;
            Transform.Position += new Vector3(0.1f, 0, 0.2f);
        }
    }
}
