namespace SnipRun.Game.Content.Game;

/// <summary>The game scene's layers: what each camera draws and what the scissors' rays see.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>The trail, drawn only by the cut-mask cameras.</summary>
    public const int Trail = 11;

    /// <summary>The scissors' own trigger body.</summary>
    public const int Scissors = 12;

    /// <summary>The paper pieces, which the scissors ride on.</summary>
    public const int Sheet = 13;

    public const int TrailMask = 1 << Trail;
}
