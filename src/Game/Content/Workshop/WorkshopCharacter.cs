/*
 * Builds the player from code: a root that carries the body, capsule and scripts, and under it a
 * model that carries the animation. Build makes the hierarchy, dresses it in meshes batched from
 * coloured shapes, and returns handles to the parts that scenes act on. Graph and Gait make clips
 * that address the model's children by name, so the names in Build and in the clips have to agree.
 * The standing height is shared in the same way: Build, Leg and Hip measure from HipHeight.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.TopDown;
using L = SnipRun.Game.Content.Workshop.WorkshopLooks;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// The workshop hand: a round-headed figure in overalls on a frictionless body, steered by the stick. Its legs
/// swing by the "Velocity" its player component feeds the animation: standing, walking, running.
/// </summary>
internal static class WorkshopCharacter
{
    /// <summary>
    /// Becomes the controller's speed in Build, while Drag goes to the body. Tune the two together,
    /// as drag takes speed away while the stick adds it.
    /// </summary>
    public const float Acceleration = 34f;
    public const float Drag = 6.5f;
    /// <summary>
    /// Height of the leg pivots above the floor. The shoe's underside lies 0.44 below the pivot, so
    /// the soles meet y = 0 when the legs hang straight; a new value needs the boxes in Leg changed
    /// too.
    /// </summary>
    public const float HipHeight = 0.44f;

    private static readonly Color Overalls = new(0.24f, 0.48f, 0.85f);
    private static readonly Color Shirt = new(0.97f, 0.79f, 0.28f);
    private static readonly Color Skin = new(0.95f, 0.78f, 0.63f);
    private static readonly Color Cap = new(0.9f, 0.3f, 0.27f);
    private static readonly Color Hair = new(0.45f, 0.28f, 0.17f);
    private static readonly Color Shoe = new(0.3f, 0.24f, 0.3f);
    private static readonly Color Eye = new(0.2f, 0.15f, 0.22f);

    /// <summary>
    /// CarriedRoll is shown and hidden by the scenes and Arms is turned to carry. Hands holds the
    /// roll and hangs from the torso, not from Arms, so raising the arms does not swing the roll.
    /// </summary>
    public sealed record Parts(Player Player, JoystickController Controller, Transform Hands, Transform CarriedRoll, Transform Arms);

    public static Parts Build(World world, L looks, JoystickRef joystick, PlayerRef playerRef)
    {
        var root = world.CreateObject("Player");
        root.Layer = WorkshopRoom.PlayerLayer;
        root.Transform.Position = WorkshopLayout.PlayerStart;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = Drag;
        // Far stronger than the linear drag, so a spin picked up from a bump dies out quickly.
        body.AngularDrag = 30f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.32f;
        capsule.Height = 1.2f;
        // Half of the 1.2 height either side of 0.63 runs from 0.03 to 1.23, so the capsule's
        // lower end stays just clear of a floor at y = 0.
        capsule.Center = new Vector3(0f, 0.63f, 0f);

        var model = new SceneObject("Model", root);
        var torso = new SceneObject("Body", model);
        // The same point as Hip(0f). The clips set this position outright, so a different value
        // here would make the torso jump once they play.
        torso.Transform.LocalPosition = new Vector3(0f, HipHeight - 0.02f, 0f);
        WorkshopRoom.Show(torso, "Figure", Figure(), looks.Painted);
        var arms = new SceneObject("Arms", torso);
        arms.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        WorkshopRoom.Show(arms, "Sleeves", Arms(), looks.Painted);
        var hands = new SceneObject("Hands", torso);
        hands.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.42f);
        // Two rolls on one axis: the cream core is 1.05 long against 0.95 for the red paper, so
        // 0.05 of it shows at each end.
        var roll = WorkshopRoom.Show(hands, "Carried Roll", new MeshBatch()
            .Roll(Vector3.Zero, 0.18f, 0.95f, L.Red)
            .Roll(Vector3.Zero, 0.05f, 1.05f, L.Cream)
            .Build("Carried Roll"), looks.Painted);
        // The player starts empty-handed; the pick-up scene brings the roll out.
        roll.SetActive(false);
        Leg(model, looks, "Left Leg", -0.12f);
        Leg(model, looks, "Right Leg", 0.12f);

        var shadow = WorkshopRoom.Show(root, "Shadow", Shapes.Plane(1.1f, 1.1f), looks.Shadow);
        // Raised a little so it does not flicker against the floor, and hung from the root so the
        // torso's bob leaves it in place.
        shadow.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);

        // Sits on the model because "Body", "Left Leg" and "Right Leg" in the clips are the
        // model's direct children.
        var animator = model.AddComponent<AnimationStateMachine>();
        animator.Graph = Graph();
        var controller = root.AddComponent<JoystickController>();
        controller.joystickRef = joystick;
        controller.speed = Acceleration;
        var player = root.AddComponent<Player>();
        player.playerRef = playerRef;
        player.joystickController = controller;
        player.animator = animator;
        return new Parts(player, controller, hands.Transform, roll.Transform, arms.Transform);
    }

    /// <summary>Standing, walking and running, chosen by "Velocity" with a little overlap so the gait does not flicker.</summary>
    public static AnimationGraph Graph()
    {
        // Breathes by 0.012 over two seconds. The constant zero rotations matter as well: they
        // cover the parts the gaits turn, so a stopped stride has a straight pose to return to.
        var idle = new ClipBuilder("Idle").Looping().Length(2f)
            .LocalPosition("Body", k => k.Key(0f, Hip(0f)).Key(1f, Hip(0.012f), Ease.InOutSine).Key(2f, Hip(0f), Ease.InOutSine))
            .LocalRotation("Body", k => k.Euler(0f, Vector3.Zero))
            .LocalRotation("Left Leg", k => k.Euler(0f, Vector3.Zero))
            .LocalRotation("Right Leg", k => k.Euler(0f, Vector3.Zero))
            .Build();
        // Each pair of thresholds leaves a gap in which the current state holds: at 0.10 an idle
        // player stays idle and a walking one keeps walking, and the same goes for walk and run
        // between 0.95 and 1.1. Run also has its own way to Idle for a sudden stop.
        return new AnimationGraphBuilder()
            .Float("Velocity")
            .State("Idle", idle)
            .State("Walk", Gait("Walk", 0.56f, 30f, 0.035f, 3f))
            .State("Run", Gait("Run", 0.36f, 46f, 0.055f, 9f))
            .Transition("Idle", "Walk", when => when.Greater("Velocity", 0.12f))
            .Transition("Walk", "Idle", when => when.Less("Velocity", 0.08f))
            .Transition("Walk", "Run", when => when.Greater("Velocity", 1.1f))
            .Transition("Run", "Walk", when => when.Less("Velocity", 0.95f))
            .Transition("Run", "Idle", when => when.Less("Velocity", 0.08f))
            .Build();
    }

    /// <summary>
    /// One full stride, with swing and lean in degrees. First and last keys are equal on each
    /// track, so the loop closes without a jump.
    /// </summary>
    private static AnimationClip Gait(string name, float period, float swing, float bob, float lean)
    {
        var half = period * 0.5f;
        var quarter = period * 0.25f;
        // The legs swing in opposition while the body rises twice a stride, lowest when the legs
        // are furthest apart and highest as they pass. For Walk, 0.56 long, the low points fall at
        // 0, 0.28 and 0.56 and the high ones at 0.14 and 0.42.
        return new ClipBuilder(name).Looping().Length(period)
            .LocalRotation("Left Leg", k => k.Euler(0f, new Vector3(swing, 0f, 0f))
                .Euler(half, new Vector3(-swing, 0f, 0f), Ease.InOutSine).Euler(period, new Vector3(swing, 0f, 0f), Ease.InOutSine))
            .LocalRotation("Right Leg", k => k.Euler(0f, new Vector3(-swing, 0f, 0f))
                .Euler(half, new Vector3(swing, 0f, 0f), Ease.InOutSine).Euler(period, new Vector3(-swing, 0f, 0f), Ease.InOutSine))
            .LocalPosition("Body", k => k.Key(0f, Hip(0f)).Key(quarter, Hip(bob), Ease.OutSine).Key(half, Hip(0f), Ease.InSine)
                .Key(half + quarter, Hip(bob), Ease.OutSine).Key(period, Hip(0f), Ease.InSine))
            .LocalRotation("Body", k => k.Euler(0f, new Vector3(lean, 0f, -2f))
                .Euler(half, new Vector3(lean, 0f, 2f), Ease.InOutSine).Euler(period, new Vector3(lean, 0f, -2f), Ease.InOutSine))
            .Build();
    }

    /// <summary>
    /// The torso's rest position plus a lift. The 0.02 taken off sinks the torso over the tops of
    /// the legs, which reach 0.02 above the pivot, so no gap shows at rest.
    /// </summary>
    private static Vector3 Hip(float lift) => new(0f, HipHeight - 0.02f + lift, 0f);

    private static void Leg(SceneObject model, L looks, string name, float x)
    {
        var leg = new SceneObject(name, model);
        leg.Transform.LocalPosition = new Vector3(x, HipHeight, 0f);
        // Box places a shape by its bottom centre, so both boxes start at negative y and the leg
        // turns about its top. The shoe reaches up to -0.35, overlapping the leg's end at -0.36.
        WorkshopRoom.Show(leg, "Shape", new MeshBatch()
            .Box(new Vector3(0f, -0.36f, 0f), new Vector3(0.17f, 0.38f, 0.18f), Overalls)
            .Box(new Vector3(0f, -0.44f, 0.04f), new Vector3(0.19f, 0.09f, 0.27f), Shoe)
            .Build(name), looks.Painted);
    }

    /// <summary>The figure above the hips, its origin at the hips.</summary>
    private static Mesh Figure() => new MeshBatch()
        .Box(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.3f, 0.34f), Overalls)
        .Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.28f, 0.31f), Shirt)
        .Box(new Vector3(0f, 0.26f, 0.15f), new Vector3(0.3f, 0.2f, 0.04f), Overalls)
        .Box(new Vector3(-0.12f, 0.3f, 0.15f), new Vector3(0.05f, 0.28f, 0.035f), Overalls)
        .Box(new Vector3(0.12f, 0.3f, 0.15f), new Vector3(0.05f, 0.28f, 0.035f), Overalls)
        .Sphere(new Vector3(0f, 0.84f, 0f), new Vector3(0.5f, 0.47f, 0.47f), Skin)
        .Sphere(new Vector3(0f, 0.95f, -0.04f), new Vector3(0.5f, 0.3f, 0.46f), Hair)
        .Sphere(new Vector3(0f, 1.06f, -0.02f), new Vector3(0.34f, 0.16f, 0.34f), Cap)
        .Box(new Vector3(0f, 1.0f, 0.16f), new Vector3(0.24f, 0.03f, 0.16f), Cap)
        .Sphere(new Vector3(-0.09f, 0.86f, 0.215f), new Vector3(0.07f, 0.095f, 0.05f), Eye)
        .Sphere(new Vector3(0.09f, 0.86f, 0.215f), new Vector3(0.07f, 0.095f, 0.05f), Eye)
        .Sphere(new Vector3(0f, 0.79f, 0.235f), new Vector3(0.07f, 0.06f, 0.06f), (Skin * 0.95f) with { A = 1f })
        .Build("Figure");

    /// <summary>Both arms from the shoulders down; the whole piece turns forward to carry.</summary>
    private static Mesh Arms() => new MeshBatch()
        .Box(new Vector3(-0.3f, -0.4f, 0f), new Vector3(0.12f, 0.42f, 0.13f), Shirt)
        .Box(new Vector3(0.3f, -0.4f, 0f), new Vector3(0.12f, 0.42f, 0.13f), Shirt)
        .Sphere(new Vector3(-0.3f, -0.43f, 0f), new Vector3(0.13f), Skin)
        .Sphere(new Vector3(0.3f, -0.43f, 0f), new Vector3(0.13f), Skin)
        .Build("Arms");
}
