/*
 * Gives each world its own logger, created along with the world.
 */
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    public Logger Logger { get; } = new();
}
