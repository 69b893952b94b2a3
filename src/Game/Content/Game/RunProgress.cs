using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Levels;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Game;

/// <summary>Fills a bar with the distance covered towards the finish: empty at the start, full where it wins.</summary>
public sealed class RunProgress : Behaviour
{
    public Controller? controller;
    public Image? bar;

    private float from;
    private float to;
    private bool tracking;

    /// <summary>Share of the way from the start to the finish, 0 to 1.</summary>
    public float Value { get; private set; }

    /// <summary>Measures the level the scissors now stand at the start of.</summary>
    public void Begin(Level? level)
    {
        Value = 0f;
        tracking = false;
        if (controller is null || level is null || FinishOf(level) is not { } finish)
        {
            Show();
            return;
        }
        // The scissors win when their trigger reaches the finish volume, some way ahead of their pivot.
        var reach = controller.GetComponent<BoxCollider>() is { } trigger ? trigger.Center.Z + trigger.Size.Z * 0.5f : 0f;
        from = controller.Transform.Position.Z;
        // The near face of the finish volume, where touching it begins.
        to = finish.Transform.TransformPoint(finish.Center - finish.Size * 0.5f).Z - reach;
        tracking = to > from;
        Show();
    }

    /// <summary>The line is crossed: the bar is full whatever was measured.</summary>
    public void Complete()
    {
        tracking = false;
        Value = 1f;
        Show();
    }

    protected override void Update()
    {
        if (!tracking || controller is null)
            return;
        Value = MathF.Max(Value, Mathx.InverseLerp(from, to, controller.Transform.Position.Z));
        Show();
    }

    private void Show()
    {
        if (bar is not null)
            bar.FillAmount = Value;
    }

    private static BoxCollider? FinishOf(Level level)
    {
        foreach (var collider in level.GetComponentsInChildren<BoxCollider>())
        {
            if (collider.CompareTag(Controller.LevelEndTag))
                return collider;
        }
        return null;
    }
}
