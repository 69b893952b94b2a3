/*
 * Builds the two kinds of guide the player walks by. Tracker makes the floor arrow, its dot
 * template and the TaskTracker that holds them; Place makes one task marker with its ring, hover
 * clip and PointerTarget. Both are handed a runtime reference for pointer targets, which is how a
 * tracker and the places can meet without knowing each other here. A place then opens and closes
 * through the state machine from MarkerGraph.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Constraints;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.TopDown;
using L = SnipRun.Game.Content.Workshop.WorkshopLooks;

namespace SnipRun.Game.Content.Workshop;

/// <summary>What shows the player where to go: the arrow at its feet with its trail of dots, and the task places.</summary>
internal static class WorkshopGuides
{
    public static TaskTracker Tracker(World world, L looks, PlayerRef player, PointerTargetsRuntimeRef registry)
    {
        var dot = world.CreateTemplate("Trail Dot");
        // The finished dot is this mesh times TaskTracker.DotPopScale, set below, so a change to
        // either alters its size on the floor.
        var graphic = WorkshopRoom.Show(dot, "Dot", new MeshBatch().Cylinder(Vector3.Zero, 1.7f, 0.35f, L.Trail).Build("Trail Dot"), looks.Glow);
        graphic.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        graphic.Transform.LocalScale = new Vector3(TaskTracker.DotPopScale);

        var arrow = world.CreateObject("Task Arrow");
        arrow.AddComponent<PositionConstraint>();
        var shape = new SceneObject("Arrow", arrow);
        // The shape sits 0.75 ahead of the arrow object's origin, so turning that object swings
        // the arrow round the origin instead of spinning it on the spot.
        shape.Transform.LocalPosition = new Vector3(0f, 0.035f, 0.75f);
        // The edge is the same arrow grown by 0.06 and lies 0.01 under the face. It shows as a
        // border, and the two never share a plane.
        WorkshopRoom.Show(shape, "Edge", WorkshopShapes.Arrow(0.7f, 0.7f, grow: 0.06f), Tint(looks, L.ArrowEdge, "Arrow Edge"));
        WorkshopRoom.Show(shape, "Face", WorkshopShapes.Arrow(0.7f, 0.7f), Tint(looks, L.Arrow, "Arrow")).Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);

        var tracker = arrow.AddComponent<TaskTracker>();
        tracker.playerRef = player;
        tracker.pointerTargets = registry;
        tracker.pathDisplayPointTemplate = dot;
        tracker.arrowRadius = 1f;
        tracker.pathPointsRadius = 0.7f;
        tracker.displayPointsDist = 0.6f;
        return tracker;
    }

    /// <summary>
    /// A task place at <paramref name="spot"/>: a spinning gem bobbing over a ring on the floor, which pops open
    /// when the task opens and shrinks away when it closes.
    /// </summary>
    public static PointerTarget Place(World world, L looks, PointerTargetsRuntimeRef registry, string name, Vector3 spot, Color colour)
    {
        var place = world.CreateObject(name);
        place.Transform.Position = spot;
        // The nesting keeps two animations apart: the state machine scales "Marker" and "Ring",
        // while the hover clip moves and turns "Bob" inside the marker. MarkerGraph finds the
        // first two by these names, so rename them in both places.
        var marker = new SceneObject("Marker", place);
        var bob = new SceneObject("Bob", marker);
        WorkshopRoom.Show(bob, "Gem", WorkshopShapes.Gem(0.26f, 0.5f), Lit(looks, colour, name + " Gem"));
        var ring = new SceneObject("Ring", place);
        ring.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        WorkshopRoom.Show(ring, "Band", WorkshopShapes.Annulus(0.62f, 0.8f), Tint(looks, colour, name + " Ring"));
        // Alpha is set back to 1 after the darkening, so the inner ring stays opaque whatever the
        // multiplication does to it.
        WorkshopRoom.Show(ring, "Inner", WorkshopShapes.Annulus(0.3f, 0.4f), Tint(looks, (colour * 0.85f) with { A = 1f }, name + " Inner"));

        var idle = bob.AddComponent<ClipPlayer>();
        // The gem rises from 1.75 to 2 and back in 1.2 seconds while making half a turn. Each loop
        // restarts from 180° at 0°, which goes unseen only while the gem looks the same after a
        // half turn.
        idle.AddClip(new ClipBuilder("Hover").Looping().Length(1.2f)
            .LocalPosition(TrackTarget.Self, k => k.Key(0f, new Vector3(0f, 1.75f, 0f)).Key(0.6f, new Vector3(0f, 2f, 0f), Ease.InOutSine)
                .Key(1.2f, new Vector3(0f, 1.75f, 0f), Ease.InOutSine))
            .LocalRotation(TrackTarget.Self, k => k.Euler(0f, Vector3.Zero).Euler(0.6f, new Vector3(0f, 90f, 0f)).Euler(1.2f, new Vector3(0f, 180f, 0f)))
            .Build());
        idle.PlayOnEnable = true;

        var animator = place.AddComponent<AnimationStateMachine>();
        animator.Graph = MarkerGraph();
        var target = place.AddComponent<PointerTarget>();
        target.pointerTargetsRuntimeRef = registry;
        target.animator = animator;
        return target;
    }

    /// <summary>
    /// Pops in on enable; "Close" shrinks it away, "Open" brings it back. The resting states hold poses of their
    /// own: leaving a clip at its exit time keeps the pose of the frame before its end, not its last keys.
    /// </summary>
    private static AnimationGraph MarkerGraph()
    {
        // One clip drives marker and ring together. With length 0 both keys fall at time 0 with
        // equal values, which makes the still poses of "Shown" and "Closed".
        AnimationClip Scale(string clip, float from, float to, float length, Ease ease) => new ClipBuilder(clip).Length(length)
            .LocalScale("Marker", k => k.Key(0f, new Vector3(from)).Key(length, new Vector3(to), ease))
            .LocalScale("Ring", k => k.Key(0f, new Vector3(from)).Key(length, new Vector3(to), ease))
            .Build();
        // "Close" is answered while still opening as well as when shown, so a place done within
        // its first 0.4 seconds also shrinks away. "Open" leads out of "Closed" only, which is
        // reached once the 0.25 second closing has run.
        return new AnimationGraphBuilder()
            .State("Opening", Scale("Open", 0f, 1f, 0.4f, Ease.OutBack))
            .State("Shown", Scale("Shown", 1f, 1f, 0f, Ease.Linear))
            .State("Closing", Scale("Close", 1f, 0f, 0.25f, Ease.InBack))
            .State("Closed", Scale("Closed", 0f, 0f, 0f, Ease.Linear))
            .Transition("Opening", "Shown", exitTime: 1f)
            .Transition("Opening", "Closing", when => when.Trigger("Close"))
            .Transition("Shown", "Closing", when => when.Trigger("Close"))
            .Transition("Closing", "Closed", exitTime: 1f)
            .Transition("Closed", "Opening", when => when.Trigger("Open"))
            .Build();
    }

    /// <summary>
    /// Works on a copy, so the shared Glow material stays white. The arrow and ring shapes get no
    /// colour of their own and take it from here.
    /// </summary>
    public static Material Tint(L looks, Color colour, string name) => new(looks.Glow) { Name = name, Color = colour };

    private static Material Lit(L looks, Color colour, string name) => new(looks.Painted) { Name = name, Color = colour };
}
