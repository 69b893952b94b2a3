namespace SnipRun.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward, so every other loop ends at the start value.</summary>
    Yoyo,
}
