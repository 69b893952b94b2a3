/*
 * Gives each world its own tween engine, stepped by AdvanceTweens.
 */
using SnipRun.Engine.Tweening;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    public TweenEngine Tweens { get; } = new();
}
