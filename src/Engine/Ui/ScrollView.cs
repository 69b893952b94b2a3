using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges, with resistance, and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rect inside a viewport by dragging, the scroll wheel, or <see cref="NormalizedPosition"/>.
/// Positions and velocities are in the content's canvas units; the motion runs on unscaled time so a paused
/// game still scrolls. The viewport (this object's rect unless set) clips the content.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Below this many units per second a fling stops; below this offset the content counts as in bounds.
    private const float RestSpeed = 1f;
    private const float InBounds = 0.001f;
    private const float SnapDistance = 0.01f;

    private RectTransform? viewport;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private float elasticity = 0.1f;
    private float decelerationRate = 0.135f;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null uses this object's own rect. It is given a mask if it has none.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic overshoot takes, roughly, to spring back.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = float.IsFinite(value) ? MathF.Max(0.0001f, value) : 0.1f;
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the fling speed left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.135f;
    }

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public BoundEvent<Vector2> ValueChanged { get; } = new();

    private RectTransform ViewRect => viewport ?? GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>0 when the content's left edge is at the viewport's, 1 when its right edge is.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 when the content's bottom edge is at the viewport's, 1 when its top edge is.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    protected override void Awake() => EnsureMask();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
            return;
        Velocity = Vector2.Zero;
        IsDragging = true;
        // From the press, not from where the threshold was passed, so the content stays under the finger.
        pointerStart = eventData.PressPosition;
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is not { } content)
            return;
        var ppu = content.PixelsPerUnit;
        var moved = eventData.Position - pointerStart;
        var target = contentStart + new Vector2(Divide(moved.X, ppu.X), -Divide(moved.Y, ppu.Y));
        var position = LockAxes(target, content.AnchoredPosition);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Pulling past an edge moves the content ever less the further it goes.
            var view = ViewSize();
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <summary>Positive Y shows what lies above, positive X what lies to the right.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is not { } content)
            return;
        var delta = eventData.ScrollDelta;
        if (Vertical && !Horizontal)
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        else if (Horizontal && !Vertical)
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        var position = content.AnchoredPosition - delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
            return;
        var dt = World.Time.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? Horizontal : Vertical))
                {
                    velocity[axis] = 0f;
                    continue;
                }
                if (MovementType == ScrollMovement.Elastic && MathF.Abs(offset[axis]) < SnapDistance)
                {
                    position[axis] += offset[axis];
                    velocity[axis] = 0f;
                }
                else if (MovementType == ScrollMovement.Elastic && offset[axis] != 0f)
                {
                    // The spring keeps its own speed: zeroing a slow one would leave a long, crawling tail.
                    var speed = velocity[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, elasticity, dt);
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    var speed = velocity[axis] * MathF.Pow(decelerationRate, dt);
                    velocity[axis] = MathF.Abs(speed) < RestSpeed ? 0f : speed;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0f;
                }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(position - content.AnchoredPosition);
                position += clamp;
                // Hitting an edge ends the fling on that axis.
                if (clamp.X != 0f)
                    velocity.X = 0f;
                if (clamp.Y != 0f)
                    velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        if (IsDragging && Inertia)
        {
            var dragVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, dragVelocity, MathF.Min(1f, dt * 10f));
        }
        Velocity = velocity;
        previousPosition = content.AnchoredPosition;
    }

    /// <summary>
    /// The move (in content units) that brings the content, shifted by <paramref name="delta"/>, back inside the
    /// viewport's bounds; zero when unrestricted. A content smaller than the viewport stays at its pivot's side.
    /// </summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is not { } content)
            return Vector2.Zero;
        var c = content.ScreenRect;
        var v = ViewRect.ScreenRect;
        var ppu = content.PixelsPerUnit;
        var dx = delta.X * ppu.X;
        var dy = delta.Y * ppu.Y;
        var result = Vector2.Zero;
        if (Horizontal)
            result.X = Divide(AxisOffset(c.X + dx, c.Right + dx, v.X, v.Right, content.Pivot.X), ppu.X);
        // Y up: negate the screen's downward coordinates.
        if (Vertical)
            result.Y = Divide(AxisOffset(-c.Bottom + dy, -c.Y + dy, -v.Bottom, -v.Y, content.Pivot.Y), ppu.Y);
        if (MathF.Abs(result.X) < InBounds)
            result.X = 0f;
        if (MathF.Abs(result.Y) < InBounds)
            result.Y = 0f;
        return result;
    }

    private static float AxisOffset(float contentMin, float contentMax, float viewMin, float viewMax, float pivot)
    {
        var spare = (viewMax - viewMin) - (contentMax - contentMin);
        if (spare > 0f)
        {
            contentMin -= spare * pivot;
            contentMax += spare * (1f - pivot);
        }
        if (contentMin > viewMin)
            return viewMin - contentMin;
        if (contentMax < viewMax)
            return viewMax - contentMax;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (Content is not { } content)
            return 0f;
        Bounds(content, axis, out var contentMin, out var contentSize, out var viewMin, out var viewSize);
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A normalized position must be finite.");
        if (Content is not { } content)
            return;
        Bounds(content, axis, out var contentMin, out var contentSize, out var viewMin, out var viewSize);
        var wanted = viewMin - Math.Clamp(value, 0f, 1f) * (contentSize - viewSize);
        var position = content.AnchoredPosition;
        position[axis] += Divide(wanted - contentMin, content.PixelsPerUnit[axis]);
        SetContentPosition(position);
    }

    /// <summary>Min edge and size in pixels along an axis, Y measured upward.</summary>
    private void Bounds(RectTransform content, int axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize)
    {
        var c = content.ScreenRect;
        var v = ViewRect.ScreenRect;
        contentMin = axis == 0 ? c.X : -c.Bottom;
        contentSize = axis == 0 ? c.Width : c.Height;
        viewMin = axis == 0 ? v.X : -v.Bottom;
        viewSize = axis == 0 ? v.Width : v.Height;
    }

    private Vector2 ViewSize()
    {
        var v = ViewRect.ScreenRect;
        var ppu = Content!.PixelsPerUnit;
        return new Vector2(Divide(v.Width, ppu.X), Divide(v.Height, ppu.Y));
    }

    private Vector2 LockAxes(Vector2 target, Vector2 current) =>
        new(Horizontal ? target.X : current.X, Vertical ? target.Y : current.Y);

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        if (position == content.AnchoredPosition)
            return;
        content.AnchoredPosition = position;
        ValueChanged.Invoke(NormalizedPosition);
    }

    private void EnsureMask()
    {
        if (!IsAlive)
            return;
        var view = ViewRect;
        if (view.GetComponent<RectMask>() is null)
            view.AddComponent<RectMask>();
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-5f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> that never overshoots it.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
