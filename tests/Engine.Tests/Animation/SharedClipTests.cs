/*
 * Checks that copies made from one template each animate their own objects, even though the clips
 * and graphs were built only once. Card makes a template with a Face child, and the two clip
 * builders aim at that child in different ways, one by path and one by direct reference. Each test
 * puts the shared content on the template, instantiates two copies, drives them differently and
 * compares their poses. The template's own Face is checked last, since it must still have its
 * starting pose.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Animation;

/// <summary>A clip or graph built once for a template animates each copy's own objects.</summary>
public class SharedClipTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frame times carry no rounding error.
    /// </summary>
    private const float Dt = 0.125f;

    private static (SceneObject Template, Transform Face) Card()
    {
        var template = SceneObject.CreateTemplate("card");
        var face = new SceneObject("Face", template).Transform;
        return (template, face);
    }

    /// <summary>
    /// The path is looked up from whichever object plays the clip, so one instance can serve all
    /// copies. Scale is 1 + 2t: 1.5 after 0.25 s.
    /// </summary>
    private static AnimationClip GrowByPath() => new ClipBuilder("Grow")
        .LocalScale("Face", k => k.Key(0f, Vector3.One).Key(1f, new Vector3(3f)))
        .Build();

    /// <summary>
    /// This holds the template's own Transform, so a copy needs the target swapped for its own
    /// Face. Height is 8t.
    /// </summary>
    private static AnimationClip NudgeByReference(Transform face) => new ClipBuilder("Nudge")
        .LocalPosition(face, k => k.Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 8f, 0f)))
        .Build();

    [Fact]
    public void Copies_of_a_player_animate_their_own_objects_by_path_and_by_reference()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (template, face) = Card();
        var grow = GrowByPath();
        var nudge = NudgeByReference(face);
        template.AddComponent<ClipPlayer>().AddClip(grow).AddClip(nudge);

        // Instantiate only after the clips are added, because the copies take over the player's
        // clip list from the template.
        var a = SceneObject.Instantiate(template).GetComponent<ClipPlayer>()!;
        var b = SceneObject.Instantiate(template).GetComponent<ClipPlayer>()!;
        // Path clips are shared as they are; a clip with a reference into the template gets a copy per copy.
        Assert.Same(grow, a.GetClip("Grow"));
        Assert.Same(grow, b.GetClip("Grow"));
        Assert.NotSame(nudge, a.GetClip("Nudge"));

        a.Play("Grow");
        world.Run(2, Dt);
        b.Play("Grow");
        // Playing Nudge stops Grow on this copy alone, which leaves A's scale at 1 + 2 × 0.25 =
        // 1.5 while B grows on to 2.
        a.Play("Nudge");
        world.Run(4, Dt);

        var faceA = a.Transform.Find("Face")!;
        var faceB = b.Transform.Find("Face")!;
        Assert.Equal(new Vector3(1.5f), faceA.LocalScale);   // grew for 2 frames, then Nudge took over
        Assert.Equal(new Vector3(2f), faceB.LocalScale);     // its own 4 frames
        Assert.Equal(new Vector3(0f, 4f, 0f), faceA.LocalPosition);
        Assert.Equal(Vector3.Zero, faceB.LocalPosition);
        Assert.Equal(Vector3.One, face.LocalScale);
        Assert.Equal(Vector3.Zero, face.LocalPosition);
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void Copies_of_a_machine_keep_their_own_parameters_state_and_objects()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (template, face) = Card();
        var graph = new AnimationGraphBuilder()
            .State("Idle")
            .State("Grow", GrowByPath())
            .State("Nudge", NudgeByReference(face))
            .Transition("Idle", "Grow", when => when.Trigger("Go"))
            .Transition("Grow", "Nudge", when => when.Greater("Push", 0.5f))
            .Build();
        template.AddComponent<AnimationStateMachine>().Graph = graph;

        var a = SceneObject.Instantiate(template).GetComponent<AnimationStateMachine>()!;
        var b = SceneObject.Instantiate(template).GetComponent<AnimationStateMachine>()!;
        a.SetTrigger("Go");
        b.SetTrigger("Go");
        world.Run(4, Dt);
        // Only A gets the value that leads to Nudge. B reads 0 later, which shows that parameters
        // are kept per machine although the graph was shared.
        a.SetFloat("Push", 1f);
        world.Run(4, Dt);

        Assert.True(a.IsInState("Nudge"));
        Assert.True(b.IsInState("Grow"));
        Assert.Equal(0f, b.GetFloat("Push"));
        var faceA = a.Transform.Find("Face")!;
        var faceB = b.Transform.Find("Face")!;
        // Nudge is entered at time 0 on frame 5, so by frame 8 it has run 3 × 0.125 = 0.375 s,
        // giving 8 × 0.375 = 3.
        Assert.Equal(new Vector3(0f, 3f, 0f), faceA.LocalPosition, new Vector3Comparer());
        Assert.Equal(new Vector3(1.75f), faceA.LocalScale);   // Grow from frame 1 to 4, then Nudge
        Assert.Equal(new Vector3(2.75f), faceB.LocalScale);   // Grow from frame 1 to 8
        Assert.Equal(Vector3.Zero, face.LocalPosition);
        Assert.Equal(Vector3.One, face.LocalScale);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Values within a tolerance can't be hashed consistently, so one constant keeps equal
        /// vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
