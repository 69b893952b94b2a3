using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// An on-screen stick: pressing and dragging on it gives a <see cref="Direction"/> in [-1, 1]² (length at most 1,
/// Y up) measured from the background's centre, the background's half-size being full deflection. The first
/// pointer to press owns the stick until it lifts. The stick's own rect is where it takes presses; anything
/// drawn over it (buttons, panels) takes them first. A floating stick moves its background to where the press
/// starts. Subclasses change where the stick sits or how it reacts.
/// </summary>
public partial class JoystickBase : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float handleRange = 1f;
    private float deadZone;
    private Vector2 direction;
    private PointerEventData? releaseEvent;

    /// <summary>The ring the stick moves in; null uses this object's rect.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob, moved to show the direction; optional.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>What draws the background, for tinting; optional.</summary>
    public Image? BackgroundImage { get; set; }

    /// <summary>What draws the knob, for tinting; optional.</summary>
    public Image? HandleImage { get; set; }

    /// <summary>How far the knob travels, as a share of the background's half-size.</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Deflections shorter than this share of full travel read as zero.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The stick's input. Written from code, it is kept within the unit circle (NaN reads as zero) and the knob
    /// follows; the next drag of a held stick overwrites it.
    /// </summary>
    public Vector2 Direction
    {
        get => direction;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                value = Vector2.Zero;
            var length = value.Length();
            direction = length > 1f ? value / length : value;
            PlaceHandle();
        }
    }

    public float Horizontal => direction.X;

    public float Vertical => direction.Y;

    /// <summary>How far the stick is pushed, 0 to 1.</summary>
    public float Magnitude => MathF.Min(direction.Length(), 1f);

    public bool IsPressed { get; private set; }

    /// <summary>The pointer holding the stick; meaningful while <see cref="IsPressed"/>.</summary>
    public int PointerId { get; private set; }

    protected RectTransform BackgroundRect => Background ?? GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed || !IsShown)
            return;
        IsPressed = true;
        PointerId = eventData.PointerId;
        PlaceAtPress(eventData.Position);
        OnPressed(eventData);
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsPressed || eventData.PointerId != PointerId)
            return;
        var rect = BackgroundRect.ScreenRect;
        var center = rect.Center;
        var radius = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        if (radius.X <= 0f || radius.Y <= 0f)
            return;
        var offset = eventData.Position - center;
        var processed = ProcessInput(new Vector2(offset.X / radius.X, -offset.Y / radius.Y));
        direction = new Vector2(Math.Clamp(processed.X, -1f, 1f), Math.Clamp(processed.Y, -1f, 1f));
        PlaceHandle();
    }

    /// <summary>
    /// Releases the stick when its own pointer lifts. An event that comes from no pointer (one made in code, as
    /// a component does to run its own release) releases the stick whoever holds it.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed || (eventData.FromPointer && eventData.PointerId != PointerId))
            return;
        IsPressed = false;
        direction = Vector2.Zero;
        PlaceHandle();
        ReturnToRest();
        OnReleased(eventData);
    }

    /// <summary>Lets go of the stick as if its pointer had lifted: no input, the knob centred, a floating stick back at rest.</summary>
    public void Release()
    {
        if (IsPressed)
            OnPointerUp(releaseEvent ??= new PointerEventData());
    }

    protected override void OnDisable()
    {
        // A stick switched off mid-drag must not keep steering.
        IsPressed = false;
        direction = Vector2.Zero;
    }

    /// <summary>Called when a pointer takes the stick, before its first reading (a floating stick has moved by then).</summary>
    protected virtual void OnPressed(PointerEventData eventData) { }

    protected virtual void OnReleased(PointerEventData eventData) { }

    /// <summary>Shapes the raw deflection (background half-sizes as units); by default clamps to the unit circle and applies the dead zone.</summary>
    protected virtual Vector2 ProcessInput(Vector2 raw)
    {
        var length = raw.Length();
        if (length < deadZone || length == 0f)
            return Vector2.Zero;
        return length > 1f ? raw / length : raw;
    }

    private void PlaceHandle()
    {
        if (Handle is not { } handle)
            return;
        var rect = BackgroundRect.ScreenRect;
        var ppu = handle.PixelsPerUnit;
        var travel = new Vector2(ppu.X == 0f ? 0f : rect.Width * 0.5f / ppu.X, ppu.Y == 0f ? 0f : rect.Height * 0.5f / ppu.Y);
        handle.AnchoredPosition = direction * travel * handleRange;
    }
}
