/*
 * Plays the workshop scene with an autopilot or scripted pointer input, and checks the task cycle,
 * its pay, input over the HUD, the way back to the game and per-frame allocations. Each test makes
 * and enters its own World, loads the scene through Load and only then sets the input source,
 * since the autopilot needs the loaded director. Loops that wait for tasks also stop at a frame
 * limit, so a stuck character fails an assertion instead of hanging the run.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

/// <summary>The workshop scene, played headless through the stick's pointer.</summary>
public sealed class WorkshopSceneTests
{
    private const float Frame = 1f / 60f;

    private static WorkshopDirector Load(World world)
    {
        world.Logger.Output = null;
        world.Logger.Capture = true;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(WorkshopScene.Name);
        return world.FindFirstActive<WorkshopDirector>()!;
    }

    /// <summary>
    /// Returns what two runs are compared by. The limit of 60 * 60 frames is one minute of game
    /// time; if it is reached, the task count comes back short.
    /// </summary>
    private static (int Tasks, int Corners, string State) Play(int seed, int tasks)
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var pilot = new WorkshopAutopilot(director, seed);
        world.InputSource = pilot;
        while (director.TasksDone < tasks && world.Time.FrameCount < 60 * 60)
            world.Step(Frame);
        var p = director.player!.Transform.Position;
        Assert.Equal(0, world.Logger.ErrorCount);
        // R writes a float so that it reads back as the same value, and the invariant culture
        // fixes the separator. Equal texts therefore mean the same frame count and exactly the
        // same x and z.
        return (director.TasksDone, pilot.CornersPassed, FormattableString.Invariant($"{world.Time.FrameCount}|{p.X:R}|{p.Z:R}"));
    }

    [Fact]
    public void TheAutopilotDoesARoundOfTasksAndTheSameSeedDoesItTheSameWay()
    {
        var first = Play(seed: 1, tasks: 3);
        Assert.Equal(3, first.Tasks);
        Assert.True(first.Corners >= 3, $"only {first.Corners} corners");
        // Compares the whole tuple from a fresh world, so any state leaking between runs or any
        // unseeded randomness would show.
        Assert.Equal(first, Play(seed: 1, tasks: 3));
    }

    [Fact]
    public void EachRoundPaysIntoTheRunsWallet()
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var money = world.FindFirstActive<WalletManager>()!.moneyData!;
        // The storage key is built from the money asset, which is found only through a loaded
        // scene. So the scene is loaded once to get the key, 40 is stored, and a second load reads
        // it.
        world.Preferences.SetInt(WalletManager.StorageKey(money), 40);
        world.Scenes.Load(WorkshopScene.Name);
        // The reload replaces the director, so the earlier reference must not be used any more.
        director = world.FindFirstActive<WorkshopDirector>()!;
        Assert.Equal(40, money.Value);
        Assert.Equal("40", director.hud!.Money.Value);

        world.InputSource = new WorkshopAutopilot(director, 2);
        var steps = new List<WorkshopDirector.Step>();
        // The handler reads Current as the event is raised, while it still names the task just
        // done: the first entry is PickUp.
        director.TaskDone += _ => steps.Add(director.Current);
        while (director.TasksDone < 6 && world.Time.FrameCount < 60 * 120)
            world.Step(Frame);

        Assert.Equal([WorkshopDirector.Step.PickUp, WorkshopDirector.Step.Deliver, WorkshopDirector.Step.Collect,
            WorkshopDirector.Step.PickUp, WorkshopDirector.Step.Deliver, WorkshopDirector.Step.Collect], steps);
        // Six tasks are two rounds of three and pay two rewards, so the pay comes once per round
        // and not per task.
        Assert.Equal(40 + 2 * WorkshopDirector.Reward, money.Value);
        Assert.Equal(money.Value, world.Preferences.GetInt(WalletManager.StorageKey(money)));
        Assert.Equal(money.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), director.hud.Money.Value);

        // Back at the racks: their markers stand open, the bench's and the counter's are shut right down.
        world.Run(60, Frame);
        Assert.All(director.pickUps, p => Assert.Equal(Vector3.One, p.Transform.Find("Marker")!.LocalScale));
        Assert.Equal(Vector3.Zero, director.bench!.Transform.Find("Ring")!.LocalScale);
        Assert.Equal(Vector3.Zero, director.counter!.Transform.Find("Marker")!.LocalScale);
    }

    /// <summary>
    /// One HUD button and two panels; the name is used to find the object under the canvas.
    /// </summary>
    [Theory]
    [InlineData("Back")]
    [InlineData("Task")]
    [InlineData("Money")]
    public void ADragStartingOnAButtonOrPanelNeverMovesTheCharacter(string panel)
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var input = new ScriptedInputSource(540, 960);
        world.InputSource = input;
        input.Wait(3);
        world.Run(3, Frame);
        var hud = director.hud!;
        var rect = hud.Canvas.SceneObject.Transform.Find(panel)!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var start = director.player!.Transform.Position;

        // Press on the panel, drag far down into the open floor, hold there, let go.
        input.Press(rect.Center).Drag(rect.Center + new Vector2(0f, 400f), 10).Wait(60).Release().Wait(5);
        // 77 frames cover the press, 10 of drag, 60 of holding, the release and 5 more, so the
        // position is checked after the whole gesture.
        world.Run(77, Frame);

        Assert.False(hud.Joystick.IsPressed);
        Assert.Equal(Vector2.Zero, hud.Joystick.Direction);
        Assert.True(Vector3.Distance(start, director.player.Transform.Position) < 1e-3f);
        // Letting go away from the Back button must not count as a click on it, so the workshop is
        // still the active scene.
        Assert.Equal(WorkshopScene.Name, world.Scenes.Active!.Name);

        // The same drag from the open floor walks.
        input.Press(new Vector2(270f, 650f)).Drag(new Vector2(270f, 550f), 5).Wait(30).Release();
        world.Run(37, Frame);
        // Shows that the character can walk at all; without it, the check above would pass with
        // dead input.
        Assert.True(Vector3.Distance(start, director.player.Transform.Position) > 1f);
    }

    [Fact]
    public void TheBackButtonTakesThePlayerToTheRun()
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var input = new ScriptedInputSource(540, 960);
        world.InputSource = input;
        input.Wait(3);
        world.Run(3, Frame);
        var back = director.hud!.Back.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center;

        input.Tap(back).Wait(3);
        world.Run(5, Frame);

        Assert.Equal(Game.Content.Game.GameScene.Name, world.Scenes.Active!.Name);
        // The old scene's director must be gone, not merely joined by the game scene.
        Assert.Null(world.FindFirstActive<WorkshopDirector>());
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Fact]
    public void WalkingWithTheTrackerShowingAllocatesNothingPerFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        world.InputSource = new WorkshopAutopilot(director, 1);
        // Through a whole round first: every scene's tweens, pop-ins and paths have run once.
        while (director.TasksDone < 4 && world.Time.FrameCount < 60 * 60)
            world.Step(Frame);
        // A round is three tasks, so the fourth repeats a kind already done. The exact count also
        // shows that the loop did not end on its frame limit.
        Assert.Equal(4, director.TasksDone);
        world.Run(40, Frame);
        // The director must be idle here, so that the frames measured next are walking and not a
        // task in progress.
        Assert.False(director.IsBusy);
        var tracker = world.FindFirstActive<SnipRun.Game.TopDown.TaskTracker>()!;

        // Only 10 frames at a time, short enough for the walk to still be under way when the
        // checks below look at it.
        var allocated = Allocations.Fewest(() => world.Run(10, Frame));

        Assert.Equal(0, allocated);
        // The tracker, its shown path points and a speed above 1 prove that the zero was measured
        // on a moving character with the path drawn.
        Assert.True(tracker.activated);
        Assert.Contains(tracker.pathDisplayPoints, d => d.SceneObject.ActiveSelf);
        Assert.True(director.player!.rb!.Velocity.Length() > 1f);
    }
}
