using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Run;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Plays the game through the same pointer a player uses. Between runs it looks for the button it wants on
/// screen (Play, Next or Retry, whichever can be pressed: on an open screen and not covered) and taps its
/// centre, taking the win screen's ×3 video now and then by a seeded draw of its own; during a run it holds
/// the pointer and drags it sideways, toward the next obstacle worth cutting and away from stiff ones. The straight player taps the same way but never steers, the baseline a level should
/// beat. Seeded, and reads only the simulated world, so the same seed plays the same game.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>How the autopilot plays a run.</summary>
    public enum Style
    {
        /// <summary>Steers for the cuts and around the stiff blocks.</summary>
        Steer,

        /// <summary>Never touches the steering: the scissors run straight on from where they start.</summary>
        Straight,
    }

    public const float LookAhead = 9f;

    /// <summary>Metres before a stiff block inside which the autopilot keeps to the side it is on.</summary>
    public const float CommitDistance = 4f;

    /// <summary>Most of a screen width the pointer moves in one frame, so the drag looks like a hand's.</summary>
    public const float MaxDragPerFrame = 0.04f;

    /// <summary>The buttons it presses between runs, by label, in order of preference.</summary>
    public static readonly string[] Wanted = [Screens.MenuScreen.PlayLabel, Screens.WinScreen.NextLabel, Screens.FailScreen.RetryLabel];

    /// <summary>The chance that it takes the win screen's offer of a tripled reward for a video, once per win.</summary>
    public const float TripleChance = 1f / 3f;

    private readonly RunDirector director;
    private readonly Style style;
    private readonly Rng rng;

    // Draws of its own: a run with ads offered taps with the same timing as one without.
    private readonly Rng offers;
    private int offerDecidedFor = -1;
    private readonly int width;
    private readonly int height;
    private readonly List<Obstacle> obstacles = [];
    private readonly List<Ui.ButtonHolding> buttons = [];
    private Vector2 pointer;
    private bool held;
    private int tapCooldown;

    public Autopilot(RunDirector director, int seed, int screenWidth = 540, int screenHeight = 960, Style style = Style.Steer)
    {
        this.director = director;
        this.style = style;
        rng = new Rng(seed);
        offers = new Rng(unchecked(seed * 31 + 7));
        width = screenWidth;
        height = screenHeight;
        pointer = new Vector2(width * 0.5f, height * 0.7f);
    }

    public void Fill(InputState state, float unscaledDt)
    {
        var writer = state.Writer;
        writer.SetScreenSize(width, height);
        if (director.Current != States.InGame)
            Tap();
        else if (style == Style.Steer)
            Steer();
        else
            held = false;
        writer.SetPointer(held, pointer);
    }

    private void Tap()
    {
        // Press for one frame and let go where it pressed, then wait a moment before the next press.
        if (held)
        {
            held = false;
            tapCooldown = 20 + rng.Range(0, 20);
            return;
        }
        if (tapCooldown > 0)
        {
            tapCooldown--;
            return;
        }
        // The UI is laid out on the screen size this source reports; wait for it to be taken up.
        var world = director.World;
        if (world.Ui.ScreenWidth != width || world.Ui.ScreenHeight != height)
            return;
        if (TakesOffer(world))
            return;
        for (var i = 0; i < Wanted.Length; i++)
        {
            if (Screens.ScreenButtons.Find(world, Wanted[i], buttons) is { } button)
            {
                held = true;
                pointer = Screens.ScreenButtons.Centre(button);
                return;
            }
        }
    }

    /// <summary>Once per win, when the ×3 button is up: a seeded draw says whether it is pressed.</summary>
    private bool TakesOffer(World world)
    {
        if (offerDecidedFor == director.LevelsWon || director.Current != States.Win)
            return false;
        if (Screens.ScreenButtons.Find(world, Screens.AdPlacements.TripleLabel, buttons) is not { } triple)
            return false;
        offerDecidedFor = director.LevelsWon;
        if (offers.Value >= TripleChance)
            return false;
        held = true;
        pointer = Screens.ScreenButtons.Centre(triple);
        return true;
    }

    private void Steer()
    {
        held = true;
        var controller = director.controller;
        if (controller is null || !controller.IsAlive)
            return;
        var position = controller.Transform.Position;
        var target = ChooseLane(position, controller.xLimits);
        // The controller moves its target x by the drag's share of the screen width times its sensitivity.
        var wanted = (target - controller.currentXPos) / MathF.Max(controller.sensitivity, 1e-3f);
        var step = Math.Clamp(wanted, -MaxDragPerFrame, MaxDragPerFrame);
        pointer.X += step * width;
    }

    /// <summary>The x to aim for: the nearest cuttable obstacle ahead, shifted off any stiff one in the way.</summary>
    private float ChooseLane(Vector3 position, Vector2 limits)
    {
        director.World.FindAllActive(obstacles);
        Obstacle? goal = null;
        var goalDistance = float.MaxValue;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var ahead = o.Transform.Position.Z - position.Z;
            if (ahead < 0.3f || ahead > LookAhead || o.type == ObstacleType.Stiff || !IsStanding(o))
                continue;
            if (ahead < goalDistance)
            {
                goal = o;
                goalDistance = ahead;
            }
        }
        var target = goal?.Transform.Position.X ?? 0f;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var ahead = o.Transform.Position.Z - position.Z;
            if (o.type != ObstacleType.Stiff || ahead < 0f || ahead > LookAhead * 0.6f || !IsStanding(o))
                continue;
            var x = o.Transform.Position.X;
            var clearance = HalfWidth(o) + 0.45f;
            if (MathF.Abs(target - x) < clearance)
            {
                var left = x - clearance;
                var right = x + clearance;
                // Pass on the side of the cut it was going for, unless that side is out of reach; close to the
                // block, stay on the side the scissors are on, since crossing over in front of it would jam.
                var leftFits = left >= limits.X;
                var rightFits = right <= limits.Y;
                var side = ahead < CommitDistance ? position.X : target;
                if (leftFits && (!rightFits || side < x))
                    target = left;
                else if (rightFits && (!leftFits || side > x))
                    target = right;
                else
                    target = left - limits.X > limits.Y - right ? left : right;
            }
        }
        return Math.Clamp(target, limits.X, limits.Y);
    }

    private static bool IsStanding(Obstacle o) => o.myCollider is { IsAlive: true, Enabled: true };

    private static float HalfWidth(Obstacle o) =>
        o.myCollider is { } c ? MathF.Max((c.Bounds.Max.X - c.Bounds.Min.X) * 0.5f, 0.2f) : 0.5f;
}
