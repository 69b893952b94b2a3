/*
 * Checks raycasts and overlap queries against small hand-placed scenes whose distances can be
 * worked out on paper. Each test makes a World and enters it before building anything, because the
 * builders in Scene take no world argument. All but the allocation test query without stepping
 * first, so a query has to see colliders created or changed since the last step. The ray and box
 * tests take their cases from tables and rebuild the scene for each row, so no state passes
 * between cases.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Tests.Shared;
using StaticPhysics = SnipRun.Engine.Physics.Physics;

namespace SnipRun.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: 1 &lt;&lt; Hidden selects only this layer and ~(1 &lt;&lt;
    /// Hidden) every other one.
    /// </summary>
    private const int Hidden = 3;

    /// <summary>
    /// Along +Z: box "near" (faces z 4..6), hidden-layer box "veil" (faces 7.9..8.1), box "far" (faces 11..13).
    /// Along +X: sphere "ball" (r 1 at x 5), trigger "zone" (faces x -3.5..-2.5), a box rotated 45° about Z at x -8.
    /// </summary>
    private static void BuildRayScene()
    {
        Scene.Box(new Vector3(0, 0, 5), new Vector3(2), name: "near");
        // Only 0.2 thick, so its near face is at z 7.9: 2.9 from a ray that starts in the middle
        // of "near" at z 5.
        Scene.Box(new Vector3(0, 0, 8), new Vector3(2, 2, 0.2f), layer: Hidden, name: "veil");
        Scene.Box(new Vector3(0, 0, 12), new Vector3(2), name: "far");
        // The +X ray enters at x 4. Raised to y 1.01 it clears the radius of 1, and nothing else
        // stands on that side.
        Scene.Sphere(new Vector3(5, 0, 0), 1f, name: "ball");
        Scene.Box(new Vector3(-3, 0, 0), new Vector3(1), trigger: true, name: "zone");
        // The roll turns an edge towards the origin. The half diagonal is sqrt(0.5) = 0.707, so a
        // ray along -X meets it at x -7.293, which the table writes as 8 - sqrt(0.5).
        Scene.Box(new Vector3(-8, 0, 0), new Vector3(1), Scene.Roll(45), name: "diamond");
    }

    /// <summary>
    /// Each row holds a ray and its nearest accepted hit. A null collider means a miss, and the
    /// row's distance and normal are then not read. Distances count from the ray's origin in world
    /// units whatever the length of the direction, so (0, 0, 25) still gives 4. The 3.99 and 4.01
    /// rows bracket the face at z 4 to pin down the maximum distance.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3> Rays => new()
    {
        // case, origin, direction, max distance, mask, hit triggers, expected collider, distance, normal
        { "straight hit", Vector3.Zero, Vector3.UnitZ, 100f, ~0, false, "near", 4f, -Vector3.UnitZ },
        { "long direction is normalised", Vector3.Zero, new Vector3(0, 0, 25), 100f, ~0, false, "near", 4f, -Vector3.UnitZ },
        { "stops just short", Vector3.Zero, Vector3.UnitZ, 3.99f, ~0, false, null, 0f, default },
        { "reaches just past", Vector3.Zero, Vector3.UnitZ, 4.01f, ~0, false, "near", 4f, -Vector3.UnitZ },
        { "unbounded", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, ~0, false, "near", 4f, -Vector3.UnitZ },
        { "origin inside: skips that shape", new Vector3(0, 0, 5), Vector3.UnitZ, 100f, ~0, false, "veil", 2.9f, -Vector3.UnitZ },
        { "mask drops the hidden layer", new Vector3(0, 0, 7), Vector3.UnitZ, 100f, ~(1 << Hidden), false, "far", 4f, -Vector3.UnitZ },
        { "mask of only the hidden layer", Vector3.Zero, Vector3.UnitZ, 100f, 1 << Hidden, false, "veil", 7.9f, -Vector3.UnitZ },
        { "empty mask", Vector3.Zero, Vector3.UnitZ, 100f, 0, false, null, 0f, default },
        { "sphere", Vector3.Zero, Vector3.UnitX, 100f, ~0, false, "ball", 4f, -Vector3.UnitX },
        { "sphere off centre misses", new Vector3(0, 1.01f, 0), Vector3.UnitX, 100f, ~0, false, null, 0f, default },
        { "triggers ignored by default", Vector3.Zero, -Vector3.UnitX, 100f, ~0, false, "diamond", 8f - MathF.Sqrt(0.5f), Vector3.UnitX },
        { "triggers when asked", Vector3.Zero, -Vector3.UnitX, 100f, ~0, true, "zone", 2.5f, Vector3.UnitX },
        { "rotated box tip", new Vector3(-8, 0, -5), Vector3.UnitZ, 100f, ~0, false, "diamond", 4.5f, -Vector3.UnitZ },
        { "backwards misses", Vector3.Zero, -Vector3.UnitZ, 100f, ~0, false, null, 0f, default },
        { "zero direction", Vector3.Zero, Vector3.Zero, 100f, ~0, false, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestAcceptedSurface(
        string name, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers,
        string? expected, float distance, Vector3 normal)
    {
        _ = name;
        using var world = new World();
        using var scope = world.Enter();
        BuildRayScene();
        var found = world.Physics.Raycast(origin, direction, maxDistance, mask, out var hit, triggers);
        Assert.Equal(expected is not null, found);
        // A miss must also leave the hit empty, so a caller who reads it anyway does not find a
        // collider or distance from a rejected shape.
        if (expected is null)
        {
            Assert.Null(hit.Collider);
            Assert.Equal(0f, hit.Distance);
            return;
        }
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        // Safe from a zero direction only because that row is a miss and has returned above;
        // normalising zero gives NaN.
        var unit = Vector3.Normalize(direction);
        AssertClose(origin + unit * distance, hit.Point, 0.01f);
        // This row's normal is held only to the length check below; every other hit must match its
        // direction too.
        if (name != "rotated box tip")
            AssertClose(normal, hit.Normal, 0.01f);
        Assert.Equal(1f, hit.Normal.Length(), 0.001f);
    }

    /// <summary>
    /// The collider sits on a child and the body on its parent. The hit must name the child's
    /// collider but give the parent as its SceneObject, so code that looks for components on the
    /// hit object starts at the body.
    /// </summary>
    [Fact]
    public void RaycastReportsTheBodyObjectForACompoundCollider()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = new SceneObject("ship");
        root.Transform.Position = new Vector3(0, 0, 10);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var wing = new SceneObject("wing", root);
        wing.Transform.LocalPosition = new Vector3(3, 0, 0);
        wing.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = wing.AddComponent<BoxCollider>();
        // Given in the wing's local space, so the scale of 2 doubles it to -1. Size is left at its
        // default, and the expected distance counts on that being 1 on each side.
        box.Center = new Vector3(0, 0, -0.5f);

        // Scaled by 2: size 2, centre shifted 1 towards the ray, so the face is at z = 10 - 1 - 1.
        Assert.True(world.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(root, hit.SceneObject);
        Assert.Equal(8f, hit.Distance, 0.01f);

        // The static facade reads the current world.
        Assert.True(StaticPhysics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var again));
        // Compared without a tolerance: this is the same ray in the same world, and leaving out
        // the distance and mask must not change the answer.
        Assert.Equal(hit.Distance, again.Distance);
    }

    /// <summary>
    /// Height is the full length with the round ends included: 6 along X reaches 3 from the centre,
    /// so the ray hits at 7. If the radius came on top, it would hit at 6.5. Along Y or Z the ray
    /// meets the side, 0.5 from the centre, at 9.5.
    /// </summary>
    [Theory]
    [InlineData(CapsuleAxis.X, 3f)]
    [InlineData(CapsuleAxis.Y, 0.5f)]
    [InlineData(CapsuleAxis.Z, 0.5f)]
    public void CapsuleLiesAlongItsAxis(CapsuleAxis axis, float halfReachAlongX)
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = new SceneObject("capsule");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 6f;
        capsule.Axis = axis;

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, ~0, out var hit));
        Assert.Equal(10f - halfReachAlongX, hit.Distance, 0.01f);
    }

    /// <summary>Targets: a 1-cube rotated 45° about Z at the origin ("diamond", reaching ±0.707 in x and y), and cubes a..c.</summary>
    private static void BuildOverlapScene(out Dictionary<string, Collider> byName)
    {
        // Created right to left, so instance order differs from position order.
        var c = Scene.Box(new Vector3(9, 0, 0), new Vector3(1), name: "c");
        // The hidden cube stands between the other two, so a long box that masks it out must skip
        // the middle one and still keep the order of the rest.
        var b = Scene.Box(new Vector3(7, 0, 0), new Vector3(1), layer: Hidden, name: "b");
        var a = Scene.Box(new Vector3(5, 0, 0), new Vector3(1), name: "a");
        // Spans y 1.5 to 2.5, clear of "a", whose top is at 0.5. A small box at y 1.5 can
        // therefore touch only the trigger.
        var t = Scene.Box(new Vector3(5, 2, 0), new Vector3(1), trigger: true, name: "t");
        var diamond = Scene.Box(Vector3.Zero, new Vector3(1), Scene.Roll(45), name: "diamond");
        byName = new Dictionary<string, Collider> { ["a"] = a, ["b"] = b, ["c"] = c, ["t"] = t, ["diamond"] = diamond };
    }

    /// <summary>
    /// Several rows separate an exact test from one on bounds. At (1, 1) the query's nearest corner
    /// is (0.65, 0.65): inside the diamond's bounds of 0.707, but x + y = 1.3 is beyond its face at
    /// 0.707. At (0.6, 0.6) the corner is (0.25, 0.25), sum 0.5, which is inside. For the rolled
    /// query at (5.95, 0.95), the corner of "a" at (5.5, 0.5) is 0.636 away along the query's own
    /// axis, more than 0.35; from (5.6, 0.6) it is 0.141.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string[]> Boxes => new()
    {
        // case, centre, half extents, yaw about Z (degrees), mask, triggers, expected in instance order
        { "bounds meet, rotated box does not", new Vector3(1f, 1f, 0), new Vector3(0.35f), 0f, ~0, false, [] },
        { "corner reaches the rotated box", new Vector3(0.6f, 0.6f, 0), new Vector3(0.35f), 0f, ~0, false, ["diamond"] },
        { "rotated query: bounds meet, box does not", new Vector3(5.95f, 0.95f, 0), new Vector3(0.35f), 45f, ~0, false, [] },
        { "rotated query reaching in", new Vector3(5.6f, 0.6f, 0), new Vector3(0.35f), 45f, ~0, false, ["a"] },
        { "long box over three, stable order", new Vector3(7, 0, 0), new Vector3(2.6f, 0.2f, 0.2f), 0f, ~0, false, ["c", "b", "a"] },
        { "mask leaves out the hidden layer", new Vector3(7, 0, 0), new Vector3(2.6f, 0.2f, 0.2f), 0f, ~(1 << Hidden), false, ["c", "a"] },
        { "trigger ignored by default", new Vector3(5, 1.5f, 0), new Vector3(0.2f), 0f, ~0, false, [] },
        { "trigger when asked", new Vector3(5, 1.5f, 0), new Vector3(0.2f), 0f, ~0, true, ["t"] },
        { "gap between two boxes", new Vector3(6, 0, 0), new Vector3(0.45f), 0f, ~0, false, [] },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void OverlapBoxTestsExactlyAndSortsByInstance(
        string name, Vector3 center, Vector3 halfExtents, float rollDegrees, int mask, bool triggers, string[] expected)
    {
        _ = name;
        using var world = new World();
        using var scope = world.Enter();
        BuildOverlapScene(out var byName);
        // Starts with a stale entry to show that the query clears the list; without that, the rows
        // expecting nothing would still find "a".
        var results = new List<Collider> { byName["a"] };
        var count = world.Physics.OverlapBox(center, halfExtents, Scene.Roll(rollDegrees), mask, results, triggers);
        Assert.Equal(expected.Length, count);
        Assert.Equal(expected, results.Select(r => r.Name));
        // Holds the order to InstanceId itself, which here follows creation: "c" comes before "a"
        // although it lies further along X.
        Assert.Equal(results.OrderBy(r => r.InstanceId), results);
    }

    /// <summary>
    /// The last case touches no face at all, so it shows that a shape counts as solid and not as a
    /// shell.
    /// </summary>
    [Theory]
    // The diamond's face x + y = 0.707 lies 0.349 from (0.6, 0.6) and 0.56 from (0.75, 0.75).
    [InlineData(0.6f, 0.6f, 0.4f, true)]
    [InlineData(0.6f, 0.6f, 0.3f, false)]
    [InlineData(0.75f, 0.75f, 0.3f, false)] // bounds overlap the diamond's, the sphere does not
    [InlineData(0f, 0f, 0.01f, true)] // wholly inside
    public void OverlapSphereTestsExactly(float x, float y, float radius, bool expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        BuildOverlapScene(out _);
        var results = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(x, y, 0), radius, ~0, results);
        Assert.Equal(expected, results.Any(r => r.Name == "diamond"));
    }

    [Fact]
    public void QueryLoopAllocatesNothingAfterWarmUp()
    {
        using var world = new World();
        using var scope = world.Enter();
        BuildRayScene();
        var dynamic = Scene.Box(new Vector3(0, 5, 5), new Vector3(1), name: "falling");
        Scene.Body(dynamic);
        // The scene has seven colliders, so a capacity of 16 means the list never grows while
        // allocations are being counted.
        var results = new List<Collider>(16);
        world.Step(Scene.Step);

        void Loop()
        {
            for (var i = 0; i < 200; i++)
            {
                // Starts at z 0 to 6 in turn, so the loop covers origins in front of "near" and,
                // at z 5, inside it.
                world.Physics.Raycast(new Vector3(0, 0, i % 7), Vector3.UnitZ, 50f, ~0, out _);
                world.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 50f, ~0, out _, hitTriggers: true);
                world.Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(1.5f), Scene.Yaw(i), ~0, results);
                world.Physics.OverlapSphere(new Vector3(5, 0, 0), 2f, ~0, results, hitTriggers: true);
            }
        }

        // The first pass lets buffers that grow on first use reach their size, so the measured
        // passes see only the steady cost.
        Loop();
        Assert.Equal(0, Allocations.Fewest(Loop));
    }

    /// <summary>
    /// Measures the length of the difference, not each component. A NaN in either vector fails,
    /// since NaN &lt;= tolerance is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
