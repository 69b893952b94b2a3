using SnipRun.Engine.Core;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// How many button actions the screens have run in this world: counted as each action runs, after the one
/// action a frame gate, so a press that did nothing is not counted. Headless runs report it.
/// </summary>
public sealed class ButtonPresses
{
    public int Count { get; private set; }

    public static ButtonPresses Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<ButtonPresses>();
    }

    internal void Add() => Count++;
}
