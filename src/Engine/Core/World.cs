namespace SnipRun.Engine.Core;

/// <summary>
/// Owns every piece of engine state: objects, time, input, tweens, preferences, registries, log.
/// Static accessors elsewhere read the ambient <see cref="Current"/> world, so each test can build its own.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;

    /// <summary>The ambient world of this thread. Creating a world makes it current.</summary>
    public static World Current =>
        current ?? throw new InvalidOperationException("No world is current on this thread: create a World first.");

    /// <summary>The ambient world, or null when none was made current on this thread.</summary>
    public static World? CurrentOrNull => current;

    public World()
    {
        MakeCurrent();
    }

    /// <summary>Makes this world the ambient one for the calling thread.</summary>
    public void MakeCurrent() => current = this;
}
