namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private void AdvanceTweens(float scaledDeltaTime, float unscaledDeltaTime) =>
        Tweens.Advance(scaledDeltaTime, unscaledDeltaTime);

    /// <summary>
    /// Input snapshot, then the UI's pointer events and its keyboard and gamepad focus, so updates see all of it
    /// for the same frame. Without an input source nothing is routed, which leaves callers free to drive the UI
    /// by hand. A stand-in pointer (the steering drag of keys or a stick) only hovers: the arrows that steer it
    /// also move the focus, and must not press whatever lies under it.
    /// </summary>
    private void BeginFrameInput(float unscaledDeltaTime)
    {
        UpdateInput(unscaledDeltaTime);
        if (ui is null || InputSource is null)
            return;
        var input = Input;
        if (input.ScreenWidth > 0 && input.ScreenHeight > 0)
            ui.SetScreenSize(input.ScreenWidth, input.ScreenHeight);
        var scroll = new System.Numerics.Vector2(0f, input.GetAxis(Inputs.AxisNames.MouseScrollWheel));
        ui.Process(input.PointerIsSynthetic
            ? new Ui.PointerSample(input.PointerPosition, Scroll: scroll)
            : new Ui.PointerSample(input.PointerPosition, input.PointerDown, input.PointerHeld, input.PointerUp, scroll));
        ui.Focus.Step(input);
    }

    // At most one write a frame, and only when something changed.
    private void EndFrameStorage() => Preferences.FlushIfDirty();

    /// <summary>Called once when the game exits: a last save of everything that changed, and the data folder let go.</summary>
    public void Shutdown() => Preferences.Close();
}
