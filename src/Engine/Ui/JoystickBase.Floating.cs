using System.Numerics;

namespace SnipRun.Engine.Ui;

public enum JoystickMode
{
    /// <summary>The background stays where it is laid out.</summary>
    Fixed,

    /// <summary>The background jumps to where the press starts and goes back to its rest when released.</summary>
    Floating,
}

public partial class JoystickBase
{
    private Vector2 restPosition;
    private bool movedForPress;

    /// <summary>
    /// Where the background sits. Floating needs a background of its own (a child rect) inside the stick's
    /// touch area; a stick that is its own background stays fixed.
    /// </summary>
    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    /// <summary>A floating stick shows its background only while held.</summary>
    public bool HideWhenReleased { get; set; }

    /// <summary>False after <see cref="Hide"/>: presses are ignored and the background is hidden.</summary>
    public bool IsShown { get; private set; } = true;

    private bool Floats => Mode == JoystickMode.Floating && Background is { } bg && bg.SceneObject != SceneObject;

    /// <summary>
    /// Shows the stick and lets it take presses again. A stick still held by a touch that never lifted is
    /// released first, so it comes back released and centred; that touch no longer steers it.
    /// </summary>
    public virtual void Show()
    {
        Release();
        IsShown = true;
        SetBackgroundVisible(!(Floats && HideWhenReleased));
    }

    /// <summary>Releases the stick, hides its background and ignores presses until <see cref="Show"/>.</summary>
    public virtual void Hide()
    {
        Release();
        IsShown = false;
        SetBackgroundVisible(false);
    }

    /// <summary>
    /// The anchored position that puts the background's pivot under <paramref name="screenPosition"/> (pixels, Y
    /// down), given its anchors inside its parent: with the background anchored to the bottom-left of the
    /// stick's rect, the point's offset from that corner in canvas units.
    /// </summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        var bg = BackgroundRect;
        UiSystem.ParentFrame(bg.SceneObject, out var parent, out var scale);
        var ax0 = parent.X + bg.AnchorMin.X * parent.Width;
        var ax1 = parent.X + bg.AnchorMax.X * parent.Width;
        var ay0 = parent.Bottom - bg.AnchorMin.Y * parent.Height;
        var ay1 = parent.Bottom - bg.AnchorMax.Y * parent.Height;
        var referenceX = ax0 + (ax1 - ax0) * bg.Pivot.X;
        var referenceY = ay0 + (ay1 - ay0) * bg.Pivot.Y;
        return new Vector2(
            scale.X == 0f ? 0f : (screenPosition.X - referenceX) / scale.X,
            scale.Y == 0f ? 0f : (referenceY - screenPosition.Y) / scale.Y);
    }

    protected override void Start()
    {
        if (Floats && HideWhenReleased && !IsPressed)
            SetBackgroundVisible(false);
    }

    private void PlaceAtPress(Vector2 screenPosition)
    {
        movedForPress = Floats;
        if (!movedForPress)
            return;
        var bg = Background!;
        restPosition = bg.AnchoredPosition;
        bg.AnchoredPosition = ScreenPointToAnchoredPosition(screenPosition);
        if (HideWhenReleased)
            SetBackgroundVisible(true);
    }

    private void ReturnToRest()
    {
        if (!movedForPress || Background is not { } bg)
            return;
        movedForPress = false;
        bg.AnchoredPosition = restPosition;
        if (HideWhenReleased && Floats)
            SetBackgroundVisible(false);
    }

    private void SetBackgroundVisible(bool visible)
    {
        var obj = BackgroundRect.SceneObject;
        if (obj.IsAlive && obj.ActiveSelf != visible)
            obj.SetActive(visible);
    }
}
