using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

// Each event goes to the components of the nearest object, from the one under the pointer upward, that
// implement its handler; enter and exit go to every object entered or left.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>One pointer's state for one frame, as the input layer reports it. Positions are screen pixels, Y down.</summary>
public readonly record struct PointerSample(
    Vector2 Position,
    bool Pressed = false,
    bool Held = false,
    bool Released = false,
    Vector2 Scroll = default,
    int PointerId = 0)
{
    public static PointerSample Hover(Vector2 position, int pointerId = 0) => new(position, PointerId: pointerId);

    public static PointerSample Down(Vector2 position, int pointerId = 0) =>
        new(position, Pressed: true, Held: true, PointerId: pointerId);

    public static PointerSample Move(Vector2 position, int pointerId = 0) => new(position, Held: true, PointerId: pointerId);

    public static PointerSample Up(Vector2 position, int pointerId = 0) => new(position, Released: true, PointerId: pointerId);
}

/// <summary>What a handler learns about the pointer. One instance per pointer, reused from frame to frame.</summary>
public sealed class PointerEventData
{
    /// <summary>A fresh event of no pointer (id -1), for code that runs a handler itself.</summary>
    public PointerEventData() => PointerId = -1;

    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
        FromPointer = true;
    }

    public int PointerId { get; }

    /// <summary>True for the events the UI sends for a real pointer; false for one made in code.</summary>
    public bool FromPointer { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous sample of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The object that took the press: the nearest down handler, else the nearest click handler.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The raycast target that was under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving this press's drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>False once the press has turned into a drag: releasing then is not a click.</summary>
    public bool EligibleForClick { get; internal set; }

    internal SceneObject? ClickTarget;
    internal bool HasPosition;
    internal bool OverUi;
    internal readonly List<SceneObject> Hovered = [];
}
