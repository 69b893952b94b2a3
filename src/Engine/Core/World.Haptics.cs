/*
 * Creates one haptics service per world, kept for its lifetime.
 */
using SnipRun.Engine.Haptics;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    public HapticsService Haptics { get; } = new();
}
