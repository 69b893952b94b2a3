using SnipRun.Engine.Core;

namespace SnipRun.Tests.Shared;

internal static class TestWorlds
{
    /// <summary>A new current world whose log is captured instead of printed, so tests can read what it said.</summary>
    public static World Quiet()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        return world;
    }
}
