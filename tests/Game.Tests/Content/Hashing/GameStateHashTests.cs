/*
 * Plays the built-in first level with scripted drags and compares hashes of the game's state.
 * Equal input must give equal hashes, different input different ones, and taking a hash must leave
 * the run as it was. Every Play starts a GameRig of its own, so two runs share no world, and the
 * script's frames count from the moment the run has begun.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Hashing;
using SnipRun.Game.Tests.Content;

namespace SnipRun.Game.Tests.Content.Hashing;

public sealed class GameStateHashTests
{
    /// <summary>
    /// Returns one hash per frame, or only the last frame's when hashEveryFrame is false.
    /// </summary>
    private static List<uint> Play(Func<ScriptedInputSource, ScriptedInputSource> script, int frames, bool hashEveryFrame = true)
    {
        using var game = new GameRig();
        game.Start();
        game.World.InputSource = script(new ScriptedInputSource(540, 960));
        var hashes = new List<uint>();
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            if (hashEveryFrame || i == frames - 1)
                hashes.Add(GameStateHash.Of(game.World));
        }
        return hashes;
    }

    private static ScriptedInputSource Drag(ScriptedInputSource s, float to) =>
        s.Wait(20).Press(new Vector2(270f, 700f)).Drag(new Vector2(to, 700f), frames: 40).Wait(200);

    [Fact]
    public void TheSameRunHashesTheSameFrameByFrameAndAnotherDragDoesNot()
    {
        var first = Play(s => Drag(s, 120f), 300);
        var again = Play(s => Drag(s, 120f), 300);
        // One pixel more over 40 frames is a difference of only 0.025 pixels a frame, which the
        // hash must still show.
        var other = Play(s => Drag(s, 121f), 300);

        Assert.Equal(first, again);
        // The same until the drags part, then never the same again.
        var parted = first.Zip(other).TakeWhile(p => p.First == p.Second).Count();
        // The 20 waiting frames and the press are the same in both scripts, so the runs may part
        // only once the drag is under way.
        Assert.InRange(parted, 21, 60);
        Assert.All(first.Zip(other).Skip(parted), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void TakingTheHashChangesNothingInTheRun()
    {
        var watched = Play(s => Drag(s, 400f), 400, hashEveryFrame: true)[^1];
        var unwatched = Play(s => Drag(s, 400f), 400, hashEveryFrame: false)[^1];

        Assert.Equal(watched, unwatched);
    }
}
