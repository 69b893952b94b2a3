using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// An on-screen stick: pressing and dragging on it gives a <see cref="Direction"/> in [-1, 1]² (length at most 1,
/// Y up) measured from the background's centre, the background's half-size being full deflection. The first
/// pointer to press owns the stick until it lifts. Subclasses change where the stick sits or how it reacts.
/// </summary>
public class JoystickBase : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float handleRange = 1f;
    private float deadZone;

    /// <summary>The ring the stick moves in; null uses this object's rect.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob, moved to show the direction; optional.</summary>
    public RectTransform? Handle { get; set; }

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

    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public bool IsPressed { get; private set; }

    /// <summary>The pointer holding the stick; meaningful while <see cref="IsPressed"/>.</summary>
    public int PointerId { get; private set; }

    protected RectTransform BackgroundRect => Background ?? GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed)
            return;
        IsPressed = true;
        PointerId = eventData.PointerId;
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
        var input = new Vector2(offset.X / radius.X, -offset.Y / radius.Y);
        SetInput(input, radius);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed || eventData.PointerId != PointerId)
            return;
        IsPressed = false;
        Direction = Vector2.Zero;
        if (Handle is { } handle)
            handle.AnchoredPosition = Vector2.Zero;
        OnReleased(eventData);
    }

    protected override void OnDisable()
    {
        // A stick switched off mid-drag must not keep steering.
        IsPressed = false;
        Direction = Vector2.Zero;
    }

    /// <summary>Called when a pointer takes the stick, before its first reading (a floating stick moves here).</summary>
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

    private void SetInput(Vector2 raw, Vector2 radiusPixels)
    {
        var direction = ProcessInput(raw);
        Direction = new Vector2(Math.Clamp(direction.X, -1f, 1f), Math.Clamp(direction.Y, -1f, 1f));
        if (Handle is { } handle)
        {
            var ppu = handle.PixelsPerUnit;
            var travel = new Vector2(ppu.X == 0f ? 0f : radiusPixels.X / ppu.X, ppu.Y == 0f ? 0f : radiusPixels.Y / ppu.Y);
            handle.AnchoredPosition = Direction * travel * handleRange;
        }
    }
}
