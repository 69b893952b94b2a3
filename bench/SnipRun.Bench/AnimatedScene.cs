using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Bench;

/// <summary>
/// Animated scenes for the animation benchmark and its allocation test, so both measure the same thing:
/// copies of one template whose looping clip has four tracks, and state machines cycling open and closed.
/// </summary>
public static class AnimatedScene
{
    public const float FrameTime = 1f / 60f;

    private static readonly int OpenId = AnimatorIds.Of("Open");

    /// <summary><paramref name="count"/> players, each a copy of one template, all playing a shared 4-track clip.</summary>
    public static (World World, ClipPlayer[] Players) Players(int count)
    {
        var world = new World();
        using var scope = world.Enter();
        var template = SceneObject.CreateTemplate("card");
        template.AddComponent<UiGroup>();
        _ = new SceneObject("Icon", template);
        var clip = new ClipBuilder("Idle")
            .Looping()
            .LocalPosition(TrackTarget.Self, k => k.Key(0f, Vector3.Zero).Key(0.5f, Vector3.UnitY, Ease.OutQuad).Key(1f, Vector3.Zero, Ease.InQuad))
            .LocalRotation("Icon", k => k.Euler(0f, Vector3.Zero).Euler(0.5f, new Vector3(0f, 0f, 20f), Ease.InOutSine).Euler(1f, Vector3.Zero, Ease.InOutSine))
            .LocalScale("Icon", k => k.Key(0f, Vector3.One).Key(0.5f, new Vector3(1.2f), Ease.OutBack).Key(1f, Vector3.One))
            .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 1f).Key(0.5f, 0.5f).Key(1f, 1f))
            .Build();
        template.AddComponent<ClipPlayer>().AddClip(clip);

        var players = new ClipPlayer[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = SceneObject.Instantiate(template).GetComponent<ClipPlayer>()!;
            players[i].Play("Idle");
        }
        return (world, players);
    }

    /// <summary>
    /// <paramref name="count"/> machines on copies of one template: Closed → Opening → Open → Closing → Closed,
    /// on the triggers "Open" and "Close" and on exit times. <see cref="Drive"/> keeps them cycling.
    /// </summary>
    public static (World World, AnimationStateMachine[] Machines) Machines(int count)
    {
        var world = new World();
        using var scope = world.Enter();
        var template = SceneObject.CreateTemplate("panel");
        template.AddComponent<UiGroup>();
        var window = new SceneObject("Window", template);
        window.AddComponent<RectTransform>();
        var open = new ClipBuilder("Open")
            .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 0f).Key(0.1f, 1f))
            .LocalScale("Window", k => k.Key(0f, new Vector3(0.8f)).Key(0.1f, Vector3.One, Ease.OutBack))
            .AnchoredPosition("Window", k => k.Key(0f, new Vector2(0f, -40f)).Key(0.1f, Vector2.Zero, Ease.OutQuad))
            .Build();
        var close = new ClipBuilder("Close")
            .GroupAlpha(TrackTarget.Self, k => k.Key(0f, 1f).Key(0.1f, 0f))
            .LocalScale("Window", k => k.Key(0f, Vector3.One).Key(0.1f, new Vector3(0.8f), Ease.InBack))
            .Build();
        var graph = new AnimationGraphBuilder()
            .Float("Velocity")
            .State("Closed")
            .State("Opening", open)
            .State("Open")
            .State("Closing", close)
            .Transition("Closed", "Opening", when => when.Trigger("Open"))
            .Transition("Opening", "Open", exitTime: 1f)
            .Transition("Open", "Closing", when => when.Trigger("Close").Greater("Velocity", -1f))
            .Transition("Closing", "Closed", exitTime: 1f)
            .Build();
        template.AddComponent<AnimationStateMachine>().Graph = graph;

        var machines = new AnimationStateMachine[count];
        for (var i = 0; i < count; i++)
            machines[i] = SceneObject.Instantiate(template).GetComponent<AnimationStateMachine>()!;
        return (world, machines);
    }

    /// <summary>What a screen does each frame: feeds a float, and opens or closes a machine at rest.</summary>
    public static void Drive(AnimationStateMachine[] machines, int frame)
    {
        for (var i = 0; i < machines.Length; i++)
        {
            var machine = machines[i];
            machine.SetFloat("Velocity", frame * 0.01f);
            if (machine.IsInState("Closed"))
                machine.SetTrigger(OpenId);
            else if (machine.IsInState("Open"))
                machine.SetTrigger("Close");
        }
    }
}
