using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Game;

namespace SnipRun.Game.Tests.Content;

/// <summary>Where the run's camera puts the scissors, the road ahead and the sheet, in portrait and landscape.</summary>
public sealed class CameraFramingTests
{
    private const float SheetWidth = 6f;

    /// <summary>The top speed, units per second, at a full gauge.</summary>
    private const float TopSpeed = 10f;

    private static string Plain(float length = 120f) => FormattableString.Invariant(
        $$"""{ "name": "Plain", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": {{length}} }], "end": { "back": 2 } }""");

    /// <summary>Where a world point lands, as fractions of the screen from its top-left corner.</summary>
    private static Vector2 OnScreen(Camera camera, Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point);
        Assert.True(p.Z > 0f, $"{point} is behind the camera");
        return new Vector2(p.X / camera.PixelWidth, 1f - p.Y / camera.PixelHeight);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheViewLooksDownTheSheetWithTheScissorsLowAndTwoSecondsOfRoadAhead(int width, int height)
    {
        using var game = new GameRig(level: Plain(), width: width, height: height);
        game.Start();
        game.Step(120);
        var camera = Camera.FindMain(game.World)!;
        var scissors = game.Position;

        var forward = camera.Transform.Forward;
        var down = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.InRange(down, 35f, 45f);
        Assert.True(forward.Z > 0.7f, "the view should look along the run");

        var seen = OnScreen(camera, scissors);
        Assert.InRange(seen.Y, 2f / 3f, 0.95f);
        Assert.InRange(seen.X, 0.3f, 0.7f);
        // The road two seconds ahead at top speed, across its whole width, is in the picture.
        foreach (var side in new[] { -0.5f, 0f, 0.5f })
        {
            var ahead = OnScreen(camera, new Vector3(side * SheetWidth * 0.8f, 0f, scissors.Z + 2f * TopSpeed));
            Assert.InRange(ahead.Y, 0.02f, seen.Y);
            Assert.InRange(ahead.X, 0f, 1f);
        }
        if (width > height)
        {
            // A wide window shows the table beside the sheet: both edges of the sheet stay in view down to the scissors.
            foreach (var edge in new[] { -SheetWidth * 0.5f, SheetWidth * 0.5f })
                Assert.InRange(OnScreen(camera, new Vector3(edge, 0f, scissors.Z)).X, 0.05f, 0.95f);
        }
    }

    [Fact]
    public void SteeringMovesTheScissorsAcrossTheScreenAndTheViewCatchesUpWithinAThirdOfASecond()
    {
        using var game = new GameRig(level: Plain());
        game.Start();
        game.Step(90);
        var camera = Camera.FindMain(game.World)!;
        var rig = game.Director.rig!;
        var before = OnScreen(camera, game.Position).X;
        var rigBefore = rig.Transform.Position.X;

        // A sharp drag to the right: a fifth of the screen, in one frame.
        var width = game.Pointer.ScreenWidth;
        game.World.InputSource = new ScriptedInputSource(width, game.Pointer.ScreenHeight)
            .Press(new Vector2(width * 0.4f, 600f)).Drag(new Vector2(width * 0.6f, 600f)).Wait(120);
        game.Step(2);
        var target = game.Scissors.currentXPos * rig.sideShare;
        Assert.True(target > 0.5f, $"the drag moved the target only to {game.Scissors.currentXPos}");

        var frames = game.StepUntil(() => rig.Transform.Position.X - rigBefore >= 0.9f * (target - rigBefore), 60);
        Assert.InRange(frames / 60f, 0.1f, 0.35f);
        game.Step(60);
        // Settled, the scissors stand visibly right of where they were: the sheet did not just slide with them.
        Assert.True(OnScreen(camera, game.Position).X - before > 0.05f, "the scissors did not move across the screen");
    }
}
