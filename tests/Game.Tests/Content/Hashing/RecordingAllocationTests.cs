/*
 * Measures that recording a replay, hashing included, allocates nothing per frame once a run is
 * steady. A scripted pointer sweeps the scissors left and right over a long plain sheet, and each
 * frame's input goes through one reused ReplayFrame into a ReplayWriter on a real file. Unmeasured
 * frames come first, then batches of 100 are measured.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Hashing;
using SnipRun.Game.Tests.Content;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Hashing;

public sealed class RecordingAllocationTests
{
    /// <summary>
    /// A steady run recorded frame by frame: the input taken, the frame written as changes, a block flushed to the
    /// file with the state's hash, and the hash taken every frame besides, as --hash-every 1 would.
    /// </summary>
    [Fact]
    public void RecordingASteadyRunAllocatesNothingPerFrame()
    {
        using var folder = new TempFolder();
        // The sheet has no obstacles and is long enough for the run to still be going on when the
        // measuring ends.
        using var game = new GameRig(level: """{ "name": "Long", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 300 }] }""");
        game.Start();
        var script = new ScriptedInputSource(540, 960).Press(new Vector2(270f, 700f));
        for (var i = 0; i < 20; i++)
            script.Drag(new Vector2(i % 2 == 0 ? 400.5f : 140f, 700f), frames: 30);
        game.World.InputSource = script;
        var world = game.World;
        // Locals are disposed in reverse order: the writer closes its file while the world it
        // hashes still exists, and the folder goes last.
        using var writer = new ReplayWriter(File.Create(folder.File("run.snipreplay")), [], 540, 960, focused: true, () => GameStateHash.Of(world));
        var frame = new ReplayFrame();
        var hashes = 0u;
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Step();
                frame.DeltaTime = GameRig.Frame;
                frame.HasSource = true;
                frame.Input.CaptureFrom(world.Input);
                frame.WindowWidth = world.Rendering.ScreenWidth;
                frame.WindowHeight = world.Rendering.ScreenHeight;
                writer.WriteFrame(frame);
                hashes ^= GameStateHash.Of(world);
            }
        }
        // What is allocated only once, such as buffers growing to their size, is meant to happen
        // in these frames, outside the measurement.
        Frames(130);

        var allocated = Allocations.Fewest(() => Frames(100));

        Assert.Equal(0, allocated);
        Assert.Equal(States.InGame, game.State);
        // More than 400 frames needs at least three measured batches after the first 130, as 130 +
        // 300 = 430.
        Assert.True(writer.BytesWritten > 0 && writer.Frames > 400, $"{writer.Frames} frames, {writer.BytesWritten} bytes");
        Assert.NotEqual(0u, hashes);
    }
}
