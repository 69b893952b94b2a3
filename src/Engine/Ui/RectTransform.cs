using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// Places a UI object inside its parent's rect. Anchors, pivot and offsets use canvas units with Y up
/// (anchor 0 is the parent's bottom edge), as designers author them; the computed <see cref="ScreenRect"/>
/// is in screen pixels with Y down. The object's Transform supplies the hierarchy and a scale about the pivot;
/// its position and rotation do not apply to UI.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The last layout and the inputs it came from; the rect is a pure function of these.
    private bool dirty = true;
    private UiRect rect;
    private UiRect inputParentRect;
    private Vector2 inputParentScale;
    private Vector2 inputLocalScale;
    private Vector2 childScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point, as a fraction of the rect (0,0 bottom-left), that the anchored position places.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's offset, in canvas units, from the reference point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The size, in canvas units, added to the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>Fills the parent, inset by the given offsets.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        sizeDelta = size;
        anchoredPosition = offsetMin + size * pivot;
        dirty = true;
    }

    /// <summary>The rect in screen pixels (Y down), laid out now if anything it depends on changed.</summary>
    public UiRect ScreenRect
    {
        get
        {
            ResolveFromHierarchy();
            return rect;
        }
    }

    /// <summary>Screen pixels per canvas unit of this rect's own offsets (canvas scale times parent scales).</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            ResolveFromHierarchy();
            return inputParentScale;
        }
    }

    /// <summary>The rect's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = ScreenRect;
            var s = inputParentScale * inputLocalScale;
            return new Vector2(Divide(r.Width, s.X), Divide(r.Height, s.Y));
        }
    }

    /// <summary>Converts a screen point (pixels, Y down) to canvas units relative to the pivot, Y up.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var r = ScreenRect;
        var s = inputParentScale * inputLocalScale;
        var pivotX = r.X + r.Width * pivot.X;
        var pivotY = r.Bottom - r.Height * pivot.Y;
        return new Vector2(Divide(screenPoint.X - pivotX, s.X), Divide(pivotY - screenPoint.Y, s.Y));
    }

    /// <summary>
    /// The anchored position that puts this rect's pivot on <paramref name="screenPoint"/> (pixels, Y down), for
    /// its anchors in its parent as things stand now.
    /// </summary>
    public Vector2 AnchoredPositionFor(Vector2 screenPoint)
    {
        UiSystem.ParentFrame(SceneObject, out var parent, out var scale);
        var ax0 = parent.X + anchorMin.X * parent.Width;
        var ax1 = parent.X + anchorMax.X * parent.Width;
        var ay0 = parent.Bottom - anchorMin.Y * parent.Height;
        var ay1 = parent.Bottom - anchorMax.Y * parent.Height;
        var referenceX = ax0 + (ax1 - ax0) * pivot.X;
        var referenceY = ay0 + (ay1 - ay0) * pivot.Y;
        return new Vector2(Divide(screenPoint.X - referenceX, scale.X), Divide(referenceY - screenPoint.Y, scale.Y));
    }

    /// <summary>Where the pivot is on screen, in pixels (Y down).</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * pivot.X, r.Bottom - r.Height * pivot.Y);
        }
    }

    internal Vector2 ChildScale => childScale;

    /// <summary>Lays this rect out inside <paramref name="parentRect"/>; reuses the last result when nothing changed.</summary>
    internal UiRect Resolve(UiRect parentRect, Vector2 parentScale)
    {
        var localScale3 = Transform.LocalScale;
        var localScale = new Vector2(localScale3.X, localScale3.Y);
        if (!dirty && parentRect == inputParentRect && parentScale == inputParentScale && localScale == inputLocalScale)
            return rect;

        var ax0 = parentRect.X + anchorMin.X * parentRect.Width;
        var ax1 = parentRect.X + anchorMax.X * parentRect.Width;
        // Anchors count up from the parent's bottom edge; the screen counts down from the top.
        var ay0 = parentRect.Bottom - anchorMin.Y * parentRect.Height;
        var ay1 = parentRect.Bottom - anchorMax.Y * parentRect.Height;

        var width = (ax1 - ax0 + sizeDelta.X * parentScale.X) * localScale.X;
        var height = (ay0 - ay1 + sizeDelta.Y * parentScale.Y) * localScale.Y;
        var pivotX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * parentScale.X;
        var pivotY = ay0 + (ay1 - ay0) * pivot.Y - anchoredPosition.Y * parentScale.Y;

        var x = pivotX - width * pivot.X;
        var y = pivotY - height * (1f - pivot.Y);
        // A negative size (over-shrunk stretch, mirrored scale) still covers the same area.
        if (width < 0f)
        {
            x += width;
            width = -width;
        }
        if (height < 0f)
        {
            y += height;
            height = -height;
        }

        rect = new UiRect(x, y, width, height);
        inputParentRect = parentRect;
        inputParentScale = parentScale;
        inputLocalScale = localScale;
        childScale = parentScale * localScale;
        dirty = false;
        return rect;
    }

    /// <summary>A root canvas's rect is the whole screen; its children see the canvas scale.</summary>
    internal UiRect ResolveAsCanvas(UiRect screen, float scaleFactor)
    {
        rect = screen;
        inputParentRect = screen;
        inputParentScale = new Vector2(scaleFactor);
        inputLocalScale = Vector2.One;
        childScale = inputParentScale;
        dirty = true; // a later Resolve under a parent must not reuse this
        return rect;
    }

    private void ResolveFromHierarchy()
    {
        if (Canvas.IsRootCanvas(SceneObject, out var canvas))
        {
            ResolveAsCanvas(canvas.World.Ui.ScreenRect, canvas.ScaleFactor);
            return;
        }
        UiSystem.ParentFrame(SceneObject, out var parentRect, out var parentScale);
        Resolve(parentRect, parentScale);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        dirty = true;
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
