using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;

namespace SnipRun.Engine.Tests.Physics;

/// <summary>
/// The solver numbers bodies from one counter for the whole process, and the numbers order its work: a world made
/// on another thread while this one plays must take its numbers wholly before or after this one's.
/// </summary>
public sealed class OtherWorldTests
{
    [Fact]
    public void BodiesMadeAfterAFenceWaitForTheOtherWorldAndTakeTheirNumbersAfterAllOfItsOwn()
    {
        using var world = new World();
        using var scope = world.Enter();
        var first = Scene.Body(Scene.Box(Vector3.Zero, Vector3.One, name: "before"));
        world.Physics.SyncTransforms();

        var started = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        var otherIds = new List<ulong>();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        world.Physics.WaitForOtherWorld(done.Task);
        var thread = new Thread(() =>
        {
            using var other = new World();
            using var otherScope = other.Enter();
            started.Set();
            // It makes its bodies while the game world has one queued, and is slow about it.
            release.Wait();
            for (var i = 0; i < 5; i++)
            {
                var box = Scene.Body(Scene.Box(new Vector3(i, 0, 0), Vector3.One, name: "other"));
                other.Physics.SyncTransforms();
                otherIds.Add(box.Body!.Jitter.RigidBodyId);
            }
            done.SetResult();
        });
        thread.Start();
        started.Wait();

        var after = Scene.Body(Scene.Box(Vector3.UnitY * 3, Vector3.One, name: "after"));
        release.Set();
        world.Physics.SyncTransforms();
        thread.Join();

        Assert.True(done.Task.IsCompleted);
        Assert.All(otherIds, id => Assert.True(first.Body!.Jitter.RigidBodyId < id && id < after.Body!.Jitter.RigidBodyId));
    }
}
