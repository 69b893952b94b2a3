/*
 * Builds colliders and bodies for the physics tests and steps a world through a span of time. The
 * builders take no World, so the caller must have entered one first. Box and Sphere leave a
 * collider without a body, which the tests use as static; Body then adds one to the same object.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;

namespace SnipRun.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class Scene
{
    public const float Step = 1f / 50f;

    /// <summary>
    /// Rotation is nullable because Quaternion.Identity is not a compile-time constant, and a
    /// default quaternion is all zeros, which is no rotation at all.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false, string name = "box")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static Rigidbody Body(Collider collider, bool kinematic = false, bool gravity = true)
    {
        var body = collider.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A 20 × 1 × 20 floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");

    /// <summary>
    /// Rounds, since a quotient just under a whole number would lose a step if it were cut off: 1.5
    /// seconds is 75 steps. Less than half a step runs none.
    /// </summary>
    public static void Run(World world, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++)
            world.Step(Step);
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Turns about Z, so Roll(45) makes a unit cube a diamond in the XY plane.
    /// </summary>
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

/// <summary>Records the trigger calls its object receives, as "enter:name" and "exit:name".</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Kept in call order, so comparing the whole list also catches repeated and missing calls.
    /// </summary>
    public List<string> Calls = [];

    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);
}
