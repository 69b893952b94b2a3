using SnipRun.Engine.Core;

namespace SnipRun.Tests.Shared;

internal static class TestWorlds
{
    /// <summary>
    /// A new world whose log is captured instead of printed, so tests can read what it said. Like any world it
    /// is not current until entered: <c>using var world = TestWorlds.Quiet(); using var scope = world.Enter();</c>
    /// </summary>
    public static World Quiet()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        return world;
    }
}
