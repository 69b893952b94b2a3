using SnipRun.Engine.Physics;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private PhysicsWorld? physics;

    /// <summary>
    /// The physics of this world, created on first use and stepped at the fixed rate from then on; released
    /// with the world.
    /// </summary>
    public PhysicsWorld Physics
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (physics is null)
            {
                physics = new PhysicsWorld(this);
                AddFixedStepSystem(physics);
            }
            return physics;
        }
    }

    /// <summary>The physics if anything has used it yet; lets teardown paths avoid creating it.</summary>
    internal PhysicsWorld? PhysicsOrNull => physics;
}
