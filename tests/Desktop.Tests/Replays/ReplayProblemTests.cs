using SnipRun.Desktop.Replays;
using SnipRun.Engine.Replays;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>Recordings cut short, damaged or edited: the replay says what is wrong and where, and fails.</summary>
public sealed class ReplayProblemTests : ReplayTestBase
{
    /// <summary>A recording that stopped without its end replays to its last whole frame and says so.</summary>
    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 180)]
    public void ARecordingCutShortReplaysToItsLastWholeFrameAndFails(bool midBlock, int wholeFrames)
    {
        var path = Record("cut.snipreplay", "--scene", "flow", "--frames", "200");
        var bytes = File.ReadAllBytes(path);
        var starts = ReplayFiles.RecordStarts(bytes);
        // Without the end record, or without the end and half of the last block.
        var cut = midBlock ? (starts[^2] + starts[^1]) / 2 : starts[^1];
        File.WriteAllBytes(path, bytes[..cut]);

        var replayed = Run("--headless", "--replay", path);

        Assert.Equal(Program.ExitFailure, replayed.Code);
        Assert.StartsWith($"frames {wholeFrames},", replayed.Output);
        Assert.Contains("cut short: its end record is missing", replayed.Errors);
        Assert.Contains($"Replayed its {wholeFrames} whole frames", replayed.Errors);
        Assert.Contains(midBlock ? $"from byte {starts[^2]}" : $"at byte {cut}", replayed.Errors);
    }

    [Fact]
    public void ADamagedRecordingIsRefusedNamingTheByteAndPlaysNothing()
    {
        var path = Record("damaged.snipreplay", "--scene", "flow", "--frames", "200");
        var bytes = File.ReadAllBytes(path);
        var block = ReplayFiles.RecordStarts(bytes)[2];
        bytes[block + 9] ^= 0x10;
        File.WriteAllBytes(path, bytes);

        var replayed = Run("--headless", "--replay", path);

        Assert.Equal((Program.ExitFailure, ""), (replayed.Code, replayed.Output));
        Assert.Contains($"frame 61 at byte {block}: the frames record starting here is damaged", replayed.Errors);
    }

    /// <summary>Input edited by hand, checksums and all, plays another run: the replay says where it parted.</summary>
    [Fact]
    public void ARecordingWhoseInputWasEditedIsCaughtByItsHashes()
    {
        var path = Record("edited.snipreplay", "--autoplay", "--levels-to-play", "1", "--frames", "150", "--seed", "7");
        var edited = Folder.File("edited-copy.snipreplay");
        // A drag a little further to one side, for one frame.
        ReplayFiles.Rewrite(path, edited, h => h, f =>
        {
            if (f.Number == 100)
                f.Input.Pointer = f.Input.Pointer with { X = f.Input.Pointer.X + 40f };
        });

        var replayed = Run("--headless", "--replay", edited);

        Assert.Equal(Program.ExitFailure, replayed.Code);
        Assert.Contains("the replay parts from the recording by frame 120", replayed.Errors);
        Assert.Contains("the replay ends with hash", replayed.Errors);
    }

    /// <summary>The window going to the background pauses a run: a replay gives the game the recorded focus.</summary>
    [Fact]
    public void AFocusLostInTheRecordingPausesTheReplayedRun()
    {
        var path = Record("focus.snipreplay", "--autoplay", "--levels-to-play", "1", "--frames", "240", "--seed", "7");
        var edited = Folder.File("focus-copy.snipreplay");
        ReplayFiles.Rewrite(path, edited, h => h, f => f.Focused = f.Number is < 130 or > 150);

        var replayed = Run("--headless", "--replay", edited);

        Assert.Equal(Program.ExitFailure, replayed.Code);
        Assert.Contains("the replay parts from the recording by frame 180", replayed.Errors);
    }

    /// <summary>A line recorded otherwise than the replay prints it, on the same hash: the message says which differs.</summary>
    [Fact]
    public void ALineThatDiffersOnTheSameHashIsToldApartFromAnotherHash()
    {
        var path = Record("line.snipreplay", "--scene", "flow", "--frames", "30");
        var edited = Folder.File("line-copy.snipreplay");
        ReplayFiles.Rewrite(path, edited, h => h, line: l => l.Replace("frames 30,", "frames 31,", StringComparison.Ordinal));

        var replayed = Run("--headless", "--replay", edited);

        Assert.Equal(Program.ExitFailure, replayed.Code);
        Assert.StartsWith("frames 30,", replayed.Output);
        Assert.Contains("the replay ends with the recording's hash", replayed.Errors);
        Assert.DoesNotContain("where the recording ended with", replayed.Errors);
        Assert.Contains("the recorded line: frames 31,", replayed.Errors);
    }
}
