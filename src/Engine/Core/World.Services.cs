namespace SnipRun.Engine.Core;

public sealed partial class World
{
    // Frame hooks of the services; each is filled in by the partial file of the service it drives.
    partial void AdvanceTweens(float scaledDeltaTime, float unscaledDeltaTime);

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
