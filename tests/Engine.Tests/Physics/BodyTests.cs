/*
 * Runs rigid bodies and colliders through a stepped physics world and checks where they end up and
 * what queries report. Each test builds its objects inside an entered world scope, advances with
 * Scene.Run or world.Step, and reads the results from transforms, velocities or rays. Solver
 * bodies and transforms are brought together at a sync, which a step, a raycast or SyncTransforms
 * brings about; several tests depend on when that happens. Results of contact and integration are
 * compared with a tolerance, while values that must not change at all are compared exactly.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using static SnipRun.Engine.Tests.Physics.QueryTests;

namespace SnipRun.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void DynamicBoxFallsOntoStaticBoxAndRests()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var crate = Scene.Box(new Vector3(1, 3, 0), new Vector3(1), Scene.Yaw(30), name: "crate");
        var body = Scene.Body(crate);

        Scene.Run(world, 0.5f);
        // Free fall covers about 1.23 in half a second, so the crate should be near 1.77; the
        // limit of 2.5 only proves that the transform moves.
        Assert.True(crate.Transform.Position.Y < 2.5f, "the transform follows the falling body");

        Scene.Run(world, 3f);
        // The unit crate rests with its centre half its height above the floor's top at y = 0.
        AssertClose(new Vector3(1, 0.5f, 0), crate.Transform.Position, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // A box dropped flat stays flat: still turned 30° about Y only.
        Assert.True(Vector3.Distance(Vector3.UnitY, crate.Transform.Up) < 0.01f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void KinematicSwitchesAtRunTime()
    {
        using var world = new World();
        using var scope = world.Enter();
        var crate = Scene.Box(new Vector3(0, 10, 0), new Vector3(1), name: "crate");
        var body = Scene.Body(crate, kinematic: true);

        Scene.Run(world, 1f);
        // Exact equality is right here, as a kinematic body is not moved by gravity at all.
        Assert.Equal(10f, crate.Transform.Position.Y);

        body.IsKinematic = false;
        // The push must come after the switch, because a kinematic body ignores forces.
        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        Scene.Run(world, 1f);
        var released = crate.Transform.Position;
        // One second of free fall is 0.5 · 9.81 = 4.905, which puts the crate near 5.1. The margin
        // covers the error of moving in steps.
        Assert.InRange(released.Y, 10f - 0.5f * 9.81f - 0.2f, 10f - 0.5f * 9.81f + 0.2f);
        Assert.Equal(2f, released.X, 0.05f);

        body.IsKinematic = true;
        // The velocity is cleared by the switch itself, before any step runs; otherwise the crate
        // could carry on with its falling speed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Scene.Run(world, 1f);
        AssertClose(released, crate.Transform.Position, 1e-4f);
    }

    [Fact]
    public void KinematicFollowsItsTransformAndMovePositionLandsOnTarget()
    {
        using var world = new World();
        using var scope = world.Enter();
        var paddle = Scene.Box(Vector3.Zero, new Vector3(1), name: "paddle");
        var body = Scene.Body(paddle, kinematic: true);
        // The first step takes the paddle into the world at the origin, so the ray below tests a
        // body that was moved and not one just created.
        world.Step(Scene.Step);

        paddle.Transform.Position = new Vector3(0, 0, 10);
        // No step lies between the move and the ray, so the query has to pick up the new transform
        // itself. The face towards the ray is at z = 10.5, which is 9.5 from z = 20.
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal(9.5f, hit.Distance, 0.01f);

        var target = new Vector3(3, 0, 10);
        var turn = Scene.Yaw(90);
        // The move and the turn are both requested before the step, and the single step must
        // complete them together.
        body.MovePosition(target);
        body.MoveRotation(turn);
        world.Step(Scene.Step);
        AssertClose(target, paddle.Transform.Position, 1e-4f);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, paddle.Transform.Rotation)) > 0.9999f);
        // The borrowed sweep velocity is handed back: it stays put afterwards.
        world.Step(Scene.Step);
        AssertClose(target, paddle.Transform.Position, 1e-4f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void KinematicSweepPushesADynamicBody()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var pusher = Scene.Box(new Vector3(-2, 0.5f, 0), new Vector3(1), name: "pusher");
        var body = Scene.Body(pusher, kinematic: true);
        var crate = Scene.Box(new Vector3(0, 0.5f, 0), new Vector3(1), name: "crate");
        Scene.Body(crate);

        for (var i = 1; i <= 50; i++)
        {
            // The pusher advances 0.08 a step from x = -2 to 2. Its front face ends at 2.5, so the
            // crate's centre must be near 3 or beyond; the limit of 2.9 leaves room for a slight
            // overlap at the contact.
            body.MovePosition(new Vector3(-2 + 4f * i / 50f, 0.5f, 0));
            world.Step(Scene.Step);
        }
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// The second and fourth rows share a drag of 1 but halve the step, so both must end at the
    /// same speed after one second.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        // drag per second, fixed step
        { 0f, 1f / 50f },
        { 1f, 1f / 50f },
        { 3f, 1f / 50f },
        { 1f, 1f / 100f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragIsPerSecondWhateverTheStep(float drag, float fixedStep)
    {
        using var world = new World();
        using var scope = world.Enter();
        // The fixed step is set before anything runs and matches the time passed to each
        // world.Step below.
        world.Time.FixedDeltaTime = fixedStep;
        var ball = Scene.Sphere(Vector3.Zero, 0.5f);
        var body = Scene.Body(ball, gravity: false);
        body.Drag = drag;
        body.AngularDrag = drag;
        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 4, 0);

        // Rounding guards against a quotient that falls just under a whole number, where a plain
        // cast would lose a step.
        var steps = (int)MathF.Round(1f / fixedStep);
        for (var i = 0; i < steps; i++)
            world.Step(fixedStep);

        // After one second a speed decays by e^-drag: with a drag of 1, 10 becomes about 3.68 and
        // the spin of 4 about 1.47.
        Assert.Equal(10f * MathF.Exp(-drag), body.Velocity.X, 0.1f);
        Assert.Equal(4f * MathF.Exp(-drag), body.AngularVelocity.Y, 0.05f);
    }

    /// <summary>
    /// All rows push with 3 on a mass of 2. VelocityChange ignores mass and time and gives 3;
    /// Impulse divides by the mass, 1.5; Acceleration multiplies by the step of 1/50, 0.06; Force
    /// does both, 0.03.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 3f)]
    [InlineData(ForceMode.Impulse, 1.5f)]
    [InlineData(ForceMode.Acceleration, 3f / 50f)]
    [InlineData(ForceMode.Force, 1.5f / 50f)]
    public void AddForceReadsItsModeAndMass(ForceMode mode, float expectedSpeed)
    {
        using var world = new World();
        using var scope = world.Enter();
        var body = Scene.Body(Scene.Sphere(Vector3.Zero, 0.5f), gravity: false);
        body.Mass = 2f;
        body.Drag = 0f;
        body.AddForce(new Vector3(0, 0, 3), mode);
        // The velocity is read with no step in between, so AddForce has to apply its change at
        // once in all four modes.
        Assert.Equal(expectedSpeed, body.Velocity.Z, 1e-4f);

        // As a velocity change the torque sets the spin directly, and the sphere's inertia plays
        // no part.
        body.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, body.AngularVelocity.Y, 1e-4f);

        // Kinematic bodies ignore forces.
        body.IsKinematic = true;
        body.AddForce(Vector3.One, ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Step(Scene.Step);
    }

    [Fact]
    public void GravityCanBeSwitchedOffPerBody()
    {
        using var world = new World();
        using var scope = world.Enter();
        var floating = Scene.Body(Scene.Sphere(new Vector3(0, 5, 0), 0.5f, name: "floating"), gravity: false);
        var falling = Scene.Body(Scene.Sphere(new Vector3(3, 5, 0), 0.5f, name: "falling"));
        Scene.Run(world, 1f);
        // The floating sphere shows that switching gravity off concerns one body only, as its
        // neighbour in the same world drops about 4.9 in that second.
        Assert.Equal(5f, floating.Transform.Position.Y, 1e-4f);
        Assert.True(falling.Transform.Position.Y < 1f);
    }

    [Fact]
    public void CompoundBodyMovesItsChildCollidersAsOne()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var root = new SceneObject("table");
        root.Transform.Position = new Vector3(0, 3, 0);
        // The rigid body sits on the root, which has no collider of its own; the colliders of the
        // children below it become its shape.
        var body = root.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = new SceneObject("leg", root);
            leg.Transform.LocalPosition = new Vector3(x, 0, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 0.5f);
        }
        // The sync creates the solver bodies without advancing time, so they can be counted before
        // the table starts to fall.
        world.Physics.SyncTransforms();
        Assert.Equal(2, world.Physics.BodyCount); // the floor and the table

        Scene.Run(world, 3f);
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.03f);
        // The leg's top is at y = 1, so the ray from y = 5 travels 4. The hit names the root and
        // its body, not the leg that carries the collider.
        Assert.True(world.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10f, ~0, out var hit));
        Assert.Same(root, hit.SceneObject);
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(4f, hit.Distance, 0.05f);
        // Between the legs the ray reaches the floor.
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Equal("floor", hit.Collider!.Name);

        // Moving a leg inside the body moves its shape with it.
        root.Transform.GetChild(1).LocalPosition = new Vector3(0, 0, 0);
        // The second leg now stands at the centre, where the ray reached the floor a moment ago.
        // No step is run, so the query itself must notice the changed child.
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Same(root, hit.SceneObject);
        // A ray of 4.9 ends at y = 0.1, above the floor, so it could only hit a leg left behind at
        // the old place.
        Assert.False(world.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 4.9f, ~0, out _));
    }

    [Fact]
    public void InstantiatedCopyGetsItsOwnBody()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var template = SceneObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 3f;
        var source = SceneObject.Instantiate(template, new Vector3(-2, 0.5f, 0), Quaternion.Identity);
        // The source runs first, so the copy is taken from an object whose body is already live in
        // the world.
        Scene.Run(world, 0.5f);

        var copy = SceneObject.Instantiate(source, new Vector3(2, 3, 0), Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(source.GetComponent<Rigidbody>(), body);
        Assert.Equal(3f, body.Mass);
        Scene.Run(world, 2f);

        // The floor, the source and the copy make three; the template adds no body.
        Assert.Equal(3, world.Physics.BodyCount);
        AssertClose(new Vector3(-2, 0.5f, 0), source.Transform.Position, 0.03f);
        AssertClose(new Vector3(2, 0.5f, 0), copy.Transform.Position, 0.03f);
        // The copied collider must point to the copied body, not to the one it was copied from.
        Assert.Same(body, copy.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ReleasedHolderCarriesAReparentedHull()
    {
        // The cut flow: a hull made as a free static collider is put under a kinematic holder, which is then released.
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(0, 4, 0);
        var body = holder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hull = new SceneObject("hull");
        hull.Transform.Position = new Vector3(2, 4, 0);
        var mesh = hull.AddComponent<MeshCollider>();
        mesh.Points = CubeCorners(0.5f);
        world.Step(Scene.Step);
        // The floor, the holder and the free hull make three. The holder counts although it has no
        // collider yet.
        Assert.Equal(3, world.Physics.BodyCount);

        // The hull joins while the holder is still kinematic, and keeping its world pose leaves it
        // at x = 2. After the next step it has no body of its own, so the count drops to two.
        hull.Transform.SetParent(holder.Transform, keepWorldPose: true);
        body.IsKinematic = false;
        // The push follows the release, since it would be ignored on a kinematic body.
        body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        world.Step(Scene.Step);
        Assert.Equal(2, world.Physics.BodyCount);
        Assert.Same(body, mesh.AttachedRigidbody);

        Scene.Run(world, 3f);
        // Rests on the hull's bottom face: hull centre 0.5 above the floor.
        Assert.Equal(0.5f, hull.Transform.Position.Y, 0.05f);
        // The fall of 3.5 takes about 0.84 s. At a speed of 1 the holder has moved about that far
        // sideways before it touches the floor.
        Assert.True(holder.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void DisabledColliderStaysInTheSolverUntilTheNextSyncButQueriesIgnoreItAtOnce()
    {
        using var world = new World();
        using var scope = world.Enter();
        var wall = Scene.Box(new Vector3(0, 0, 5), new Vector3(2));
        Scene.Box(new Vector3(0, 0, 10), new Vector3(2), name: "back");
        world.Step(Scene.Step);
        Assert.Equal(2, world.Physics.BodyCount);

        wall.Enabled = false;
        // Disabling alone does not touch the solver, so the count is unchanged until the ray below
        // triggers a sync and drops it to one.
        Assert.Equal(2, world.Physics.BodyCount);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal("back", hit.Collider!.Name);
        Assert.Equal(1, world.Physics.BodyCount);

        wall.Enabled = true;
        // Enabling needs no step either: the next ray must find the wall again, in front of the
        // other box.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void LayerMatrixLetsBodiesPassThrough()
    {
        using var world = new World();
        using var scope = world.Enter();
        Scene.Floor();
        var ghost = Scene.Box(new Vector3(0, 2, 0), new Vector3(1), layer: 5, name: "ghost");
        Scene.Body(ghost);
        var crate = Scene.Box(new Vector3(3, 2, 0), new Vector3(1), layer: 6, name: "crate");
        Scene.Body(crate);
        world.Physics.SetLayerCollision(5, 0, false);
        // The pair was set as (5, 0) and is read as (0, 5), so the matrix must not depend on the
        // order of the layers. The crate on layer 6 shows that other pairs still collide.
        Assert.False(world.Physics.GetLayerCollision(0, 5));
        Assert.True(world.Physics.GetLayerCollision(6, 0));

        Scene.Run(world, 1.5f);
        // In 1.5 s a free fall covers about 11 units, so a ghost that passes the floor is well
        // below -1.
        Assert.True(ghost.Transform.Position.Y < -1f, "ghost falls through the floor");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ScaleAndCenterFollowTheTransform()
    {
        using var world = new World();
        using var scope = world.Enter();
        var box = Scene.Box(new Vector3(0, 0, 10), new Vector3(1));
        box.Center = new Vector3(0, 0, 1);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        // Centre 10 + 4, half depth 2.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal(12f, hit.Distance, 0.01f);

        // Back at scale 1, the centre offset shrinks from 4 to 1 and the half depth from 2 to 0.5,
        // so the near face is at 10 + 1 - 0.5 = 10.5.
        box.Transform.LocalScale = Vector3.One;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out hit));
        Assert.Equal(10.5f, hit.Distance, 0.01f);
    }

    /// <summary>
    /// The last value says whether the points fail to span a volume, so that the collider must use
    /// its box. The tilted points all lie in the plane x = y, which a check along the axes alone
    /// would miss.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> Clouds => new()
    {
        { "cube corners", CubeCorners(0.5f), false },
        { "flat square", [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0, 0, 0)], true },
        { "tilted flat", [new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, -0.5f, 1), new(0.5f, 0.5f, 1)], true },
        { "collinear", [new(-0.5f, 0, 0), new(0, 0, 0), new(0.5f, 0, 0)], true },
        { "one point repeated", [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero], true },
        { "empty", [], true },
        { "not finite", [new(float.NaN, 0, 0), new(float.PositiveInfinity, 1, 1)], true },
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void MeshColliderBuildsAHullOrFallsBackToAThinBox(string name, Vector3[] points, bool fallback)
    {
        _ = name;
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        var obj = new SceneObject("mesh");
        obj.Transform.Position = new Vector3(0, 0, 10);
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.Points = points;
        // The dynamic body takes the shape through real steps, so a fallback box has to work in
        // the solver as well as exist.
        Scene.Body(mesh);

        Scene.Run(world, 0.2f);
        Assert.Equal(fallback, mesh.UsesFallbackBox);
        Assert.Equal(0, world.Logger.ErrorCount);
        var (min, max) = mesh.Bounds;
        // Comparisons with NaN are false, so this also fails if the points that are not finite
        // leak into the bounds.
        Assert.True(max.X >= min.X && max.Y > min.Y && max.Z > min.Z);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        // The local function is static and creates its own world, so the two runs have nothing in
        // common but the inputs worked out from i.
        static string Run()
        {
            using var world = new World();
            using var scope = world.Enter();
            Scene.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                var obj = new SceneObject("piece");
                // The offsets repeat every three pieces in x and every two in z, while the height
                // always grows, so the pieces fall onto each other and the result depends on many
                // contacts.
                obj.Transform.SetPositionAndRotation(new Vector3(i % 3 * 0.4f, 1 + i * 0.9f, i % 2 * 0.3f), Scene.Yaw(i * 17));
                obj.AddComponent<MeshCollider>().Points = CubeCorners(0.3f + i % 4 * 0.05f);
                bodies.Add(obj.AddComponent<Rigidbody>());
            }
            Scene.Run(world, 4f);
            // The R format writes each number so that it reads back to the same value. The texts
            // therefore match only if the runs agree exactly, with no tolerance.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position:R}{b.Transform.Rotation:R}"));
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Gives the eight corners of a cube centred on the origin with edges of twice the given half,
    /// so 0.5 makes a unit cube. The points come in a fixed order, with z changing fastest.
    /// </summary>
    internal static Vector3[] CubeCorners(float half)
    {
        var points = new List<Vector3>();
        foreach (var x in new[] { -half, half })
            foreach (var y in new[] { -half, half })
                foreach (var z in new[] { -half, half })
                    points.Add(new Vector3(x, y, z));
        return [.. points];
    }
}
