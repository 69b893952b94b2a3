using SnipRun.Engine.Core;

namespace SnipRun.Game.Sdk;

/// <summary>
/// Our local stand-in for the advertising and analytics SDK. One per world, reached through
/// <see cref="Instance"/>. Each concern has its own files of this partial class: analytics, and the simulated ads.
/// </summary>
public sealed partial class Trevik
{
    public static Trevik Instance => World.Current.GetService<Trevik>();

    /// <summary>The wall clock stamped on events; tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
