/*
 * Gives each world its own audio service, created with it.
 */
using SnipRun.Engine.Audio;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    public AudioService Audio { get; } = new();
}
