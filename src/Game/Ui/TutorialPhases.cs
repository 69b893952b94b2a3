namespace SnipRun.Game.Ui;

/// <summary>The gestures the tutorial hand can show.</summary>
public enum TutorialPhases
{
    SWIPE_UP = 0,
    SWIPE_RIGHT = 1,
    TAP_TAP = 2,
    HOLD = 3,
    HOLD_OR_TAP = 4,
}
