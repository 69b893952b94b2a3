namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private void AdvanceTweens(float scaledDeltaTime, float unscaledDeltaTime) =>
        Tweens.Advance(scaledDeltaTime, unscaledDeltaTime);

    private void BeginFrameInput(float unscaledDeltaTime) => UpdateInput(unscaledDeltaTime);

    // At most one write a frame, and only when something changed.
    private void EndFrameStorage() => Preferences.FlushIfDirty();

    /// <summary>Called once when the game exits: a last save of everything that changed.</summary>
    public void Shutdown()
    {
        if (Preferences.IsDirty)
            Preferences.Save();
    }
}
