using SnipRun.Engine.Core;

namespace SnipRun.Game.Sdk;

/// <summary>Runs the simulated advertising network once a frame; lives on its own object through scene loads.</summary>
public sealed class TrevikAds : Behaviour
{
    internal Trevik? sdk;

    protected override void Update() => sdk?.TickAds();
}
