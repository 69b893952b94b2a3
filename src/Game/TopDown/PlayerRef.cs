using SnipRun.Engine.Core;

namespace SnipRun.Game.TopDown;

/// <summary>Where the live player is found by components that do not know it; the player fills it on creation.</summary>
public sealed class PlayerRef : DataAsset
{
    public Player? player;
}
