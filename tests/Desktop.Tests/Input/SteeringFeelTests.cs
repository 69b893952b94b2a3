using System.Numerics;
using SnipRun.Desktop.Input;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Run;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop.Tests.Input;

/// <summary>The devices of the window, mapped as the window maps them, steering the real game scene.</summary>
public sealed class SteeringFeelTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Frame = 1f / 60f;

    private readonly TempFolder folder = new();
    private readonly World world = new();
    private readonly World.Scope scope;
    private readonly Devices devices = new();
    private readonly RunDirector director;

    private sealed class Devices : IInputSource
    {
        private readonly DesktopInputMapper mapper = new();

        public DeviceSample Sample { get; } = new() { ScreenWidth = Width, ScreenHeight = Height };

        public void Fill(InputState state, float unscaledDt)
        {
            mapper.Fill(state.Writer, Sample, unscaledDt);
            // Edges belong to the frame they were counted in.
            Array.Clear(Sample.MousePresses);
            Array.Clear(Sample.MouseReleases);
        }
    }

    public SteeringFeelTests()
    {
        scope = world.Enter();
        world.Logger.Output = null;
        // A long plain sheet: nothing to cut or jam while the steering is measured.
        File.WriteAllText(folder.File("01-plain.json"), """
            { "chapters": [{ "name": "C", "levels": [{ "name": "Plain", "start": { "z": 2 },
              "pieces": [{ "kind": "straight", "length": 200 }] }] }] }
            """);
        GameScenes.RegisterAll(world, folder.Path);
        world.Scenes.Load(GameScene.Name);
        director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = devices;
    }

    private Controller Scissors => director.controller!;

    private float X => Scissors.Transform.Position.X;

    private void Step(int frames = 1) => world.Run(frames, Frame);

    /// <summary>A click on Play that came and went between two frames, as the window reports one.</summary>
    private void QuickClick()
    {
        var scratch = new List<Game.Ui.ButtonHolding>();
        for (var i = 0; i < 30 && ScreenButtons.Find(world, MenuScreen.PlayLabel, scratch) is null; i++)
            Step();
        devices.Sample.Mouse = ScreenButtons.Centre(ScreenButtons.Find(world, MenuScreen.PlayLabel, scratch)!);
        devices.Sample.MousePresses[0] = devices.Sample.MouseReleases[0] = 1;
        Step();
    }

    public void Dispose()
    {
        scope.Dispose();
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void AQuickClickStartsTheRun()
    {
        Step(3);
        Assert.Equal(States.Menu, director.Current);
        QuickClick();
        Assert.Equal(States.InGame, director.Current);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("drag")]
    public void TheScissorsMoveSidewaysTheFrameAfterTheInput(string input)
    {
        QuickClick();
        Step(30);
        var s = devices.Sample;
        if (input == "key")
        {
            s[Key.Right] = true;
        }
        else
        {
            s.Mouse = new Vector2(Width * 0.5f, Height * 0.8f);
            s.MouseLeft = true;
        }
        // The press: the drag grips where it is.
        Step();
        var before = X;
        if (input == "drag")
            s.Mouse += new Vector2(20f, 0f);
        Step();
        Assert.True(X - before > 0.01f, $"moved {X - before} m in the frame after the {input}");
    }

    [Fact]
    public void AHeldKeySteersAtASteadySpeedForAsLongAsItIsHeld()
    {
        QuickClick();
        Step(10);
        var s = devices.Sample;
        s[Key.Left] = true;
        Step(120);
        Assert.Equal(Scissors.xLimits.X, Scissors.currentXPos, 3);
        s[Key.Left] = false;
        Step(2);

        s[Key.Right] = true;
        Step();
        var steps = new List<float>();
        while (Scissors.currentXPos < Scissors.xLimits.Y && steps.Count < 300)
        {
            var target = Scissors.currentXPos;
            Step();
            steps.Add(Scissors.currentXPos - target);
        }
        // Every frame the same step, right up to the far side: well past where a drag would reach the window's edge.
        var steady = steps.Take(steps.Count - 1).ToList();
        Assert.All(steady, d => Assert.Equal(steady[0], d, 3));
        Assert.InRange(steps.Count * Frame, 0.6f, 1.1f);
        Assert.Equal(Scissors.xLimits.Y, Scissors.currentXPos, 3);
    }

    [Fact]
    public void ADragAcrossHalfTheWindowCrossesTheSheet()
    {
        QuickClick();
        Step(10);
        var s = devices.Sample;
        s.Mouse = new Vector2(Width * 0.5f, Height * 0.8f);
        s.MouseLeft = true;
        Step();
        var from = Scissors.currentXPos;
        // A quarter of the window takes the scissors half the way across their range.
        s.Mouse += new Vector2(Width * 0.25f, 0f);
        Step();
        Assert.Equal((Scissors.xLimits.Y - Scissors.xLimits.X) * 0.5f, Scissors.currentXPos - from, 2);
        Assert.Equal(LevelFormat.SteeringRange * 2f, Scissors.xLimits.Y - Scissors.xLimits.X, 3);
    }
}
