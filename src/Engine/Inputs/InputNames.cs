using System.Collections.Immutable;

namespace SnipRun.Engine.Inputs;

/// <summary>The standard axis names. Sources may report others; these are known from the start.</summary>
public static class AxisNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    internal static readonly ImmutableArray<string> All = [Horizontal, Vertical, MouseX, MouseY, MouseScrollWheel];
}

/// <summary>The standard button names. Sources may report others; these are known from the start.</summary>
public static class ButtonNames
{
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Jump = "Jump";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";

    /// <summary>Menu navigation: arrows and the d-pad.</summary>
    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";

    /// <summary>Pause during play: P and the pad's Start.</summary>
    public const string Pause = "Pause";

    internal static readonly ImmutableArray<string> All =
        [Fire1, Fire2, Fire3, Jump, Submit, Cancel, NavigateUp, NavigateDown, NavigateLeft, NavigateRight, Pause];
}
