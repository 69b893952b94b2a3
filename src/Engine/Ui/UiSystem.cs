using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// The world's UI: the screen size the canvases lay out on, the flattened draw order, pointer routing
/// (<see cref="Process"/>) and the draw list (<see cref="Build"/>). Topmost means drawn last: canvases in
/// sort order, then each canvas's tree in hierarchy order, parents before children.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World world;
    private readonly List<Canvas> canvasScratch = [];
    private UiNode[] nodes = new UiNode[32];
    private int nodeCount;

    internal UiSystem(World world)
    {
        this.world = world;
        Focus = new UiFocus(world);
    }

    /// <summary>Keyboard and gamepad focus, and the one-action-a-frame gate of buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>Screen width in pixels; until the backend reports one, the portrait reference size.</summary>
    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    public UiRect ScreenRect => new(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>Metrics used to lay out text; the renderer replaces the approximate default with its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public void SetScreenSize(int width, int height)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "The screen size cannot be negative.");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>A graphic in draw order, with what its canvas and groups make of it this frame.</summary>
    internal struct UiNode
    {
        public Graphic Graphic;
        public UiRect Rect;
        public Vector2 Scale;
        public UiRect Clip;
        public bool Clipped;
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
    }

    /// <summary>Lays out every root canvas and flattens its visible graphics in draw order.</summary>
    internal void Refresh()
    {
        nodeCount = 0;
        world.FindAllActive(canvasScratch);
        // Keep root canvases only, then a stable insertion sort by sort order (few canvases, no allocation).
        var count = 0;
        for (var i = 0; i < canvasScratch.Count; i++)
        {
            if (Canvas.IsRootCanvas(canvasScratch[i].SceneObject, out _))
                canvasScratch[count++] = canvasScratch[i];
        }
        canvasScratch.RemoveRange(count, canvasScratch.Count - count);
        for (var i = 1; i < count; i++)
        {
            var c = canvasScratch[i];
            var j = i - 1;
            while (j >= 0 && canvasScratch[j].SortOrder > c.SortOrder)
            {
                canvasScratch[j + 1] = canvasScratch[j];
                j--;
            }
            canvasScratch[j + 1] = c;
        }

        var screen = ScreenRect;
        for (var i = 0; i < count; i++)
        {
            var canvas = canvasScratch[i];
            var scale = canvas.ScaleFor(ScreenWidth, ScreenHeight);
            var rt = canvas.GetComponent<RectTransform>() ?? canvas.AddComponent<RectTransform>();
            rt.ResolveAsCanvas(screen, scale);
            Visit(canvas.SceneObject, isRoot: true, screen, new Vector2(scale), default, false, 1f, true, true);
        }
        canvasScratch.Clear();
    }

    private void Visit(
        SceneObject obj, bool isRoot, UiRect parentRect, Vector2 parentScale,
        UiRect clip, bool clipped, float alpha, bool interactable, bool blocks)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
            return;
        RectTransform? rt = null;
        UiGroup? group = null;
        var mask = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r when r.IsAlive:
                    rt ??= r;
                    break;
                case UiGroup g when g.IsActiveAndEnabled:
                    group ??= g;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    mask = true;
                    break;
            }
        }

        UiRect rect;
        Vector2 scale;
        if (isRoot || rt is null)
        {
            // An object without a rect passes its parent's straight through.
            rect = parentRect;
            scale = parentScale;
        }
        else
        {
            rect = rt.Resolve(parentRect, parentScale);
            scale = rt.ChildScale;
        }

        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
                continue;
            if (nodeCount == nodes.Length)
                Array.Resize(ref nodes, nodes.Length * 2);
            nodes[nodeCount++] = new UiNode
            {
                Graphic = graphic,
                Rect = rect,
                Scale = scale,
                Clip = clip,
                Clipped = clipped,
                Alpha = alpha,
                Interactable = interactable,
                BlocksRaycasts = blocks,
            };
        }

        if (mask)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).SceneObject, false, rect, scale, clip, clipped, alpha, interactable, blocks);
    }

    /// <summary>Index of the topmost node that catches the pointer at <paramref name="position"/>, or -1.</summary>
    private int HitTest(Vector2 position)
    {
        for (var i = nodeCount - 1; i >= 0; i--)
        {
            ref readonly var node = ref nodes[i];
            if (!node.Graphic.RaycastTarget || !node.BlocksRaycasts)
                continue;
            if (!node.Rect.Contains(position) || (node.Clipped && !node.Clip.Contains(position)))
                continue;
            return i;
        }
        return -1;
    }

    /// <summary>The topmost raycast target at a screen point, laid out as things stand now.</summary>
    public SceneObject? Raycast(Vector2 position)
    {
        Refresh();
        var hit = HitTest(position);
        return hit < 0 ? null : nodes[hit].Graphic.SceneObject;
    }

    /// <summary>The rect (and canvas-unit scale) a child of <paramref name="obj"/>'s parent lays out in.</summary>
    internal static void ParentFrame(SceneObject obj, out UiRect rect, out Vector2 scale)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (Canvas.IsRootCanvas(o, out var canvas))
            {
                rect = o.World.Ui.ScreenRect;
                scale = new Vector2(canvas.ScaleFactor);
                return;
            }
            if (o.GetComponent<RectTransform>() is { } parent)
            {
                rect = parent.ScreenRect;
                scale = parent.ChildScale;
                return;
            }
        }
        rect = obj.World.Ui.ScreenRect;
        scale = Vector2.One;
    }
}
