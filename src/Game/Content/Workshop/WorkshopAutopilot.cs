using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Does the workshop's tasks through the floating stick, as a thumb would: presses low on the screen, then holds
/// the pointer off the press toward the next corner of the walk the tracker planned, lets go on arrival and
/// presses again for the next task. Seeded (where the thumb lands, how far it pushes), and reads only the simulated world, so the
/// same seed plays the same round.
/// </summary>
public sealed class WorkshopAutopilot : IInputSource
{
    /// <summary>How near a corner (on the floor) counts as past it.</summary>
    public const float CornerReach = 0.4f;

    /// <summary>Shares of full deflection a thumb holds; each press picks one, so seeds walk at their own pace.</summary>
    public const float MinDeflection = 0.75f;

    public const float MaxDeflection = 0.95f;

    /// <summary>Most pixels the thumb moves in a frame.</summary>
    public const float MaxStep = 45f;

    /// <summary>Frames without getting nearer the next corner before the walk is planned again.</summary>
    public const int StuckFrames = 45;

    private readonly WorkshopDirector director;
    private readonly Rng rng;
    private readonly int? fixedWidth;
    private readonly int? fixedHeight;
    private readonly List<Vector3> plan = new(32);
    private int next;
    private Transform? planned;
    private float nearest;
    private int stuck;
    private bool held;
    private Vector2 press;
    private Vector2 pointer;
    private float deflection = MaxDeflection;

    /// <summary>
    /// Without a screen size the pilot plays on the size the world renders at (its window, followed as it is
    /// resized; 540 × 960 headless).
    /// </summary>
    public WorkshopAutopilot(WorkshopDirector director, int seed, int? screenWidth = null, int? screenHeight = null)
    {
        this.director = director;
        rng = new Rng(seed);
        fixedWidth = screenWidth;
        fixedHeight = screenHeight;
    }

    /// <summary>Corners of planned walks the player has walked past, the ends of walks included.</summary>
    public int CornersPassed { get; private set; }

    public void Fill(InputState state, float unscaledDt)
    {
        var rendering = director.World.Rendering;
        var width = fixedWidth ?? rendering.ScreenWidth;
        var height = fixedHeight ?? rendering.ScreenHeight;
        var writer = state.Writer;
        writer.SetScreenSize(width, height);
        if (Wanted() is not { } direction || director.joystick is not { } stick)
        {
            held = false;
            writer.SetPointer(false, pointer);
            return;
        }
        if (!held)
        {
            // A fresh press low on the screen, clear of the panels along the top.
            held = true;
            press = new Vector2(width * rng.Range(0.4f, 0.6f), height * rng.Range(0.62f, 0.72f));
            deflection = rng.Range(MinDeflection, MaxDeflection);
            pointer = press;
            writer.SetPointer(true, pointer);
            return;
        }
        var heading = Camera.Main is { } camera ? camera.Transform.EulerAngles.Y * Mathx.Deg2Rad : 0f;
        var (sin, cos) = MathF.SinCos(heading);
        var thumb = new Vector2(cos * direction.X - sin * direction.Y, sin * direction.X + cos * direction.Y);
        // Measured from where the stick's ring is now, which is the press unless the window changed size since.
        var ring = stick.Background?.ScreenRect ?? default;
        var reach = new Vector2(ring.Width * 0.5f, ring.Height * 0.5f) * deflection;
        var centre = stick.IsPressed ? ring.Center : press;
        var goal = centre + new Vector2(thumb.X * reach.X, -thumb.Y * reach.Y);
        var step = goal - pointer;
        var length = step.Length();
        pointer = length > MaxStep ? pointer + step * (MaxStep / length) : goal;
        writer.SetPointer(true, pointer);
    }

    /// <summary>The way to walk on the floor (x, z), or null to let go: between tasks, on arrival, with nowhere to go.</summary>
    private Vector2? Wanted()
    {
        if (director.IsBusy || director.player is not { IsAlive: true } player || director.manager is not { } manager)
            return null;
        if (manager.currentTarget is not { SceneObject.IsAlive: true } target)
            return null;
        var at = Flat(player.Transform.Position);
        if (!ReferenceEquals(target, planned) || stuck > StuckFrames)
            Plan(manager, target);
        while (next < plan.Count && Vector2.Distance(at, Flat(plan[next])) < CornerReach)
        {
            next++;
            CornersPassed++;
            nearest = float.PositiveInfinity;
        }
        // Past the walk's end and not there yet (the place stands off the walkable floor): straight at it.
        var goal = next < plan.Count ? Flat(plan[next]) : Flat(target.Position);
        var toCorner = goal - at;
        var distance = toCorner.Length();
        if (distance < nearest - 0.02f)
        {
            nearest = distance;
            stuck = 0;
        }
        else
        {
            stuck++;
        }
        return distance > 1e-4f ? toCorner / distance : null;
    }

    private void Plan(TopDown.TrackerSystemManager manager, Transform target)
    {
        plan.Clear();
        var corners = manager.GetPathCorners();
        for (var i = 0; i < corners.Count; i++)
            plan.Add(corners[i]);
        next = 1;
        planned = target;
        stuck = 0;
        nearest = float.PositiveInfinity;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
