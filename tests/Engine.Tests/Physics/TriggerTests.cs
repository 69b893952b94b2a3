/*
 * Checks when trigger enter and exit callbacks arrive, which objects hear them, and what they
 * cost. Most tests put a static trigger and a kinematic mover in a fresh world, step it, and
 * compare the logs on both objects as whole lists, so a repeated call fails as surely as a missing
 * one. Moves and removals are made between steps, and the callbacks are looked for after the next
 * one. Some tests also read the world's counters, to show that no pair outlives its overlap and
 * that crowds of static shapes form none.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A static trigger cube of side 2 at the origin, with a log on its object.</summary>
    private static TriggerLog Zone(int layer = 0)
    {
        var zone = Scene.Box(Vector3.Zero, new Vector3(2), layer: layer, trigger: true, name: "zone");
        return zone.SceneObject.AddComponent<TriggerLog>();
    }

    /// <summary>A kinematic unit cube with a log on its object.</summary>
    private static (BoxCollider Box, TriggerLog Log) Mover(Vector3 position, int layer = 0, string name = "mover")
    {
        var box = Scene.Box(position, new Vector3(1), layer: layer, name: name);
        Scene.Body(box, kinematic: true);
        return (box, box.SceneObject.AddComponent<TriggerLog>());
    }

    [Fact]
    public void BothObjectsHearEnterAndExitOnce()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone();
        var (box, log) = Mover(new Vector3(-5, 0, 0));
        var body = box.AttachedRigidbody!;

        // The zone reaches 1 from the origin and the mover 0.5 from its centre, so they overlap
        // while x is between -1.5 and 1.5. That is many steps in a row, yet only the first may
        // report an enter.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            body.MovePosition(new Vector3(x, 0, 0));
            world.Step(Scene.Step);
        }

        Assert.Equal(["enter:mover", "exit:mover"], zone.Calls);
        Assert.Equal(["enter:zone", "exit:zone"], log.Calls);
    }

    /// <summary>
    /// The trigger is on a child and the body on its parent. Both objects carry a log, and each
    /// must hear the same enter once.
    /// </summary>
    [Fact]
    public void CallbacksReachTheRigidBodyObjectOfAChildTrigger()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Box(Vector3.Zero, new Vector3(2), name: "wall");
        var root = new SceneObject("ship");
        root.Transform.Position = new Vector3(5, 0, 0);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = root.AddComponent<TriggerLog>();
        var sensor = new SceneObject("sensor", root);
        var sensorLog = sensor.AddComponent<TriggerLog>();
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;

        // A step with the ship still apart from the wall, so the enter can only come from the move
        // that follows.
        world.Step(Scene.Step);
        root.Transform.Position = Vector3.Zero;
        world.Step(Scene.Step);

        Assert.Equal(["enter:wall"], sensorLog.Calls);
        Assert.Equal(["enter:wall"], rootLog.Calls);
    }

    [Fact]
    public void BodyAsleepInsideATriggerStaysInside()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        // Spans y 0 to 2, so the ball starts above it, falls in, and comes to rest on the floor
        // still inside.
        var zone = Scene.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, name: "zone");
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var ball = Scene.Box(new Vector3(0, 4, 0), new Vector3(0.5f), name: "ball");
        var body = Scene.Body(ball);

        // 300 steps, enough for the ball to land and fall asleep, which the next line confirms
        // before the trigger is judged.
        Scene.Run(world, 6f);

        Assert.True(body.IsSleeping);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.03f); // rests on the floor: the trigger does not hold it
        Assert.Equal(["enter:ball"], zoneLog.Calls);
        // The pair must stay on record while the ball sleeps; dropping it would send an exit for
        // something that never left.
        Assert.Equal(1, world.Physics.TriggerPairCount);
    }

    [Fact]
    public void TeleportOutOfATriggerExitsAtTheNextStep()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone();
        // Starts inside the zone, so being there at the first step counts as entering.
        var (box, log) = Mover(Vector3.Zero);
        world.Step(Scene.Step);
        Assert.Equal(["enter:mover"], zone.Calls);

        // Writes the transform instead of calling MovePosition, so the mover jumps 50 units
        // without passing through the space between.
        box.Transform.Position = new Vector3(50, 0, 0);
        world.Step(Scene.Step);
        Assert.Equal(["enter:mover", "exit:mover"], zone.Calls);
        Assert.Equal(["enter:zone", "exit:zone"], log.Calls);

        box.Transform.Position = new Vector3(0.5f, 0, 0);
        world.Step(Scene.Step);
        // The third call is a second enter: after an exit, the same two colliders must be able to
        // report again.
        Assert.Equal(3, zone.Calls.Count);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    /// <summary>
    /// The zone must hear the exit in all four cases. The mover hears it only if its object, and so
    /// its log, is still active: taking away just the collider leaves the log listening, while
    /// deactivating or destroying the object silences it.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DestroyCollider, true)]
    public void RemovingTheOtherColliderExits(Removal removal, bool moverStillHears)
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone();
        var (box, log) = Mover(Vector3.Zero);
        world.Step(Scene.Step);

        switch (removal)
        {
            case Removal.DisableCollider:
                box.Enabled = false;
                break;
            case Removal.DeactivateObject:
                box.SceneObject.SetActive(false);
                break;
            case Removal.DestroyObject:
                SceneObject.Destroy(box.SceneObject);
                break;
            case Removal.DestroyCollider:
                SceneObject.Destroy(box);
                break;
        }
        // Two steps, so that an exit sent again on the second would show up in the logs.
        world.Step(Scene.Step);
        world.Step(Scene.Step);

        Assert.Equal(["enter:mover", "exit:mover"], zone.Calls);
        Assert.Equal(moverStillHears ? ["enter:zone", "exit:zone"] : ["enter:zone"], log.Calls);
        Assert.Equal(0, world.Physics.TriggerPairCount);
    }

    [Fact]
    public void DisablingTheTriggerItselfExits()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone();
        var (_, log) = Mover(Vector3.Zero);
        world.Step(Scene.Step);

        // Only the collider is switched off. The zone's object stays active, so its own log must
        // hear the exit too.
        zone.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        world.Step(Scene.Step);

        Assert.Equal(["enter:mover", "exit:mover"], zone.Calls);
        Assert.Equal(["enter:zone", "exit:zone"], log.Calls);
    }

    /// <summary>
    /// The zone destroys each object as it enters, while the callbacks of that step are still being
    /// delivered.
    /// </summary>
    [Fact]
    public void DestroyingFromACallbackLeavesTheRestOfTheDispatchAndTheSolverIntact()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Scene.Box(Vector3.Zero, new Vector3(2), trigger: true, name: "zone");
        var eater = zone.SceneObject.AddComponent<Eater>();
        var (first, _) = Mover(new Vector3(5, 0, 0), name: "first");
        var (second, _) = Mover(new Vector3(-5, 0, 0), name: "second");
        // Gives both movers their solver bodies now, so that the count taken next includes them
        // and the later drop of two can be measured.
        world.Physics.SyncTransforms();
        var bodies = world.Physics.BodyCount;

        // Both are moved before the one step, so their enters fall into the same dispatch and the
        // second is delivered after the first has been eaten.
        first.Transform.Position = new Vector3(0.3f, 0, 0);
        second.Transform.Position = new Vector3(-0.3f, 0, 0);
        world.Step(Scene.Step);

        // Both entered in one step; eating the first did not cut the dispatch short.
        Assert.Equal(["enter:first", "enter:second"], eater.Calls);
        Assert.False(first.IsAlive);
        // Looks straight down through where "first" stood. Triggers are left out because the zone
        // itself lies under this ray.
        Assert.False(world.Physics.Raycast(new Vector3(0.3f, 5, 0), -Vector3.UnitY, 10f, ~0, out _, hitTriggers: false));
        // The solver bodies go at the next sync point, never inside a step.
        Assert.Equal(bodies - 2, world.Physics.BodyCount);

        // The exits come a step later, for objects already destroyed, and their names must still
        // be readable then.
        world.Step(Scene.Step);
        Assert.Equal(["enter:first", "enter:second", "exit:first", "exit:second"], eater.Calls);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherDoNotTrigger()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone(layer: 2);
        var (_, seen) = Mover(Vector3.Zero, layer: 3, name: "seen");
        // Overlaps the zone just as "seen" does, so only the layer rule can keep it quiet. "seen"
        // is the control: it shows that the zone works for layers still allowed to meet.
        var (_, unseen) = Mover(new Vector3(0.2f, 0, 0), layer: 4, name: "unseen");
        world.Physics.SetLayerCollision(2, 4, false);
        world.Step(Scene.Step);

        Assert.Equal(["enter:seen"], zone.Calls);
        Assert.Equal(["enter:zone"], seen.Calls);
        Assert.Empty(unseen.Calls);
    }

    [Fact]
    public void TriggersDoNotStopBodies()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Box(new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true, name: "mist");
        var ball = Scene.Sphere(new Vector3(0, 5, 0), 0.5f, name: "ball");
        Scene.Body(ball);
        Scene.Run(world, 1.5f);
        // Resting on the mist, whose top is at y 2.5, would hold the centre at 3. Below 0 the ball
        // must have passed through, as there is no floor here.
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    /// <summary>
    /// The rock lies wholly inside the zone, but neither has a Rigidbody, and a static pair must
    /// report nothing.
    /// </summary>
    [Fact]
    public void StaticCollidersDoNotTriggerEachOther()
    {
        using var world = new World();
        using var scope = world.Enter();
        var zone = Zone();
        Scene.Box(Vector3.Zero, new Vector3(1), name: "rock");
        world.Step(Scene.Step);
        Assert.Empty(zone.Calls);
    }

    [Fact]
    public void ACrowdOfStaticCollidersAndTriggersInOnePlaceCostsNoPairsAndIsStillFoundByAMover()
    {
        using var world = new World();
        using var scope = world.Enter();
        const int crowd = 150;
        var zones = new List<TriggerLog>();
        for (var i = 0; i < crowd; i++)
        {
            // The offsets add up to 0.149, less than the thickness of 0.2, so every shape overlaps
            // every other. Pairing them all would make 300 × 299 / 2 = 44850 pairs.
            Scene.Box(new Vector3(0, 0, i * 0.001f), new Vector3(2, 1, 0.2f), name: "wall");
            zones.Add(Scene.Box(new Vector3(0, 0, i * 0.001f), new Vector3(2, 1, 0.2f), trigger: true, name: "zone").SceneObject.AddComponent<TriggerLog>());
        }
        var (box, log) = Mover(new Vector3(0, 0, -5));
        var mover = box.AttachedRigidbody!;
        world.Run(3, Scene.Step);

        // Before, every two of the 300 shapes made a pair tested each step, and every trigger searched the crowd.
        Assert.Equal(0, world.Physics.BroadPhasePairCount);
        Assert.Equal(1, world.Physics.TriggerCandidateCount); // the mover, far away, finds only itself
        Assert.Equal(0, world.Physics.ContactCount);

        // At the origin the unit cube overlaps all 300 shapes. Only the 150 triggers may count as
        // trigger pairs, so the mover's log must hold 150 calls, one for each zone and none for
        // the walls.
        mover.MovePosition(Vector3.Zero);
        world.Step(Scene.Step);
        Assert.Equal(crowd, world.Physics.TriggerPairCount);
        Assert.All(zones, z => Assert.Equal(["enter:mover"], z.Calls));
        Assert.Equal(crowd, log.Calls.Count);
        // The mover's own pairs with the walls, not the crowd's with itself.
        Assert.InRange(world.Physics.BroadPhasePairCount, 1, crowd);
    }

    [Fact]
    public void SteadyStepsWithTriggerTrafficAllocateNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var zone = Scene.Box(Vector3.Zero, new Vector3(2), trigger: true, name: "zone");
        var counter = zone.SceneObject.AddComponent<Counter>();
        var (box, _) = Mover(new Vector3(-4, 1, 0));
        // The mover's log builds a string and grows a list on each call, which would be counted as
        // an allocation. The zone uses a Counter for the same reason.
        box.SceneObject.GetComponent<TriggerLog>()!.Enabled = false;
        var mover = box.SceneObject.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 8; i++)
            Scene.Body(Scene.Sphere(new Vector3(6 + i % 3, 0.4f, i), 0.4f, name: "ball"));

        // Every 40 steps the mover crosses the zone there and back; the balls settle and fall asleep.
        void Sweep(int cycles)
        {
            for (var i = 0; i < cycles * 40; i++)
            {
                // One full turn in 40 steps: x starts at -4, reaches 4 at step 20 and comes back.
                // The largest move is about 0.63 a step, too short to leap over the overlap, which
                // is 3 wide.
                var phase = i % 40 / 40f * 2f * MathF.PI;
                mover.MovePosition(new Vector3(-4f * MathF.Cos(phase), 1, 0));
                world.Step(Scene.Step);
            }
        }

        // A warm-up that lets buffers grow and the balls settle. Its callbacks are left out by
        // reading the counter only afterwards.
        Sweep(3);
        const int runs = 3;
        var calls = counter.Calls;
        Assert.Equal(0, Allocations.Fewest(() => Sweep(3), runs));
        // Each cycle crosses the zone twice, with an enter and an exit each time: 4 calls, 12 for
        // a sweep of three cycles, 36 for three runs. This also shows that the steps measured had
        // real traffic, and it relies on Fewest running the sweep exactly runs times.
        Assert.Equal(runs * 3 * 4, counter.Calls - calls);
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Enters and exits share one number, so counting needs no memory beyond this field.
        /// </summary>
        public int Calls;

        protected override void OnTriggerEnter(Collider other) => Calls++;

        protected override void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>Destroys whatever enters its trigger, from inside the callback.</summary>
    private sealed class Eater : Behaviour
    {
        public List<string> Calls = [];

        protected override void OnTriggerEnter(Collider other)
        {
            Calls.Add("enter:" + other.Name);
            // Destroys the whole object, body included, not just the collider that entered.
            Destroy(other.SceneObject);
        }

        protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);
    }
}
