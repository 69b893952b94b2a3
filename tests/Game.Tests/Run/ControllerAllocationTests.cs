using System.Numerics;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Run;

public sealed class ControllerAllocationTests
{
    /// <summary>
    /// Forward motion, steering, blade animation, the front check's rays, the shader values and the physics
    /// step of the scissors' trigger. Without trail generators: the trail adds one loop object per frame by
    /// design, so its growth is measured by the trail's own benchmark, not here.
    /// </summary>
    [Fact]
    public void ASteadyRunAllocatesNothingPerFrame()
    {
        using var rig = new ControllerRig(withTrail: false);
        rig.Fill = 0.4f;
        rig.Begin();
        rig.Pointer.Held = true;
        rig.Pointer.Position = new Vector2(500f, 250f);

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Sweep left and right so both steering and yaw keep changing.
                rig.Pointer.Position = new Vector2(500f + 300f * MathF.Sin(i * 0.1f), 250f);
                rig.Step();
            }
        }

        Frames(120);
        var allocated = Allocations.Fewest(() => Frames(200));

        Assert.Equal(0, allocated);
        Assert.True(rig.Scissors.canMoveForward && rig.Scissors.canControl);
        Assert.True(rig.Position.Z > 30f);
        Assert.NotEqual(0f, rig.Scissors.targetEulerAngles.Y);
    }
}
