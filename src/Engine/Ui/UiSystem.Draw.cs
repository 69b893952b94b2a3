/*
 * Turns the node array that Refresh fills into draw items, one pass per call to Build. Nodes run
 * back to front, so an item added later lies over earlier ones. Build fades each graphic's colour
 * by its node's alpha and hands images to AddImage, which may put a shadow underneath, and text to
 * AddText, which adds one item per line. The focus ring goes in straight after the focused
 * object's first graphic. Items start in AddItem, and the callers then fill in what is particular
 * to their kind.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// X, Y is the corner where sampling starts and Z, W where it ends; partial fills trim one of
    /// the four on a local copy.
    /// </summary>
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    /// <summary>Sets the screen size, lays out and fills <paramref name="into"/> (cleared first) in draw order.</summary>
    public void Build(int screenWidth, int screenHeight, UiDrawList into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // A negative size throws here, before the list is cleared.
        SetScreenSize(screenWidth, screenHeight);
        Refresh();
        into.Clear();
        var ringOwner = Focus.HighlightedObject;
        for (var i = 0; i < nodeCount; i++)
        {
            ref readonly var node = ref nodes[i];
            var color = node.Graphic.Color;
            // A colour alpha of 0.5 in a group at 0.5 draws at 0.25.
            color = color with { A = color.A * node.Alpha };
            // A transparent graphic adds no item, not even its shadow. The ring check stays
            // outside this test, so a focused element with a clear graphic still gets its ring.
            if (color.A > 0f)
            {
                switch (node.Graphic)
                {
                    case Image image:
                        AddImage(into, image, node, color);
                        break;
                    case Text text:
                        AddText(into, text, node, color);
                        break;
                }
            }
            // Right over the focused element's own graphic: above the button, under whatever covers it.
            if (ringOwner is not null && ReferenceEquals(node.Graphic.SceneObject, ringOwner))
            {
                AddFocusRing(into, node);
                // Cleared so that an object with several graphics gets one ring, not one per
                // graphic.
                ringOwner = null;
            }
        }
    }

    private void AddFocusRing(UiDrawList into, in UiNode node)
    {
        var focus = Focus;
        var color = focus.HighlightColor;
        color = color with { A = color.A * node.Alpha };
        // The smaller axis scale keeps padding and stroke even on all sides. At scale 0.5 a
        // padding of 8 gives 4 pixels, so a 200x80 element gets a 208x88 ring.
        var scale = MathF.Min(node.Scale.X, node.Scale.Y);
        var pad = focus.HighlightPadding * scale;
        var rect = new UiRect(node.Rect.X - pad, node.Rect.Y - pad, node.Rect.Width + pad * 2f, node.Rect.Height + pad * 2f);
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f || OutsideClip(rect, node))
            return;
        var radius = node.Graphic is Image image ? image.CornerRadius * scale : 0f;
        ref var item = ref AddItem(into, UiDrawKind.Ring, rect, color, node, node.Graphic);
        // Adding the padding keeps the ring's curve parallel to the element's; square corners stay
        // square.
        item.CornerRadius = radius > 0f ? radius + pad : 0f;
        // At least one pixel, so the ring does not vanish on a small canvas scale.
        item.StrokeWidth = MathF.Max(1f, focus.HighlightWidth * scale);
    }

    private static void AddImage(UiDrawList into, Image image, in UiNode node, Color color)
    {
        var rect = node.Rect;
        // FitAspect divides by the height and the aspect, so sizes of zero must not reach it.
        if (image.PreserveAspect && image.SpriteSize.X > 0f && image.SpriteSize.Y > 0f && rect.Height > 0f)
            rect = FitAspect(rect, image.SpriteSize.X / image.SpriteSize.Y);

        var uv = FullUv;
        var kind = UiDrawKind.Quad;
        if (image.Type == ImageType.Filled)
        {
            var amount = image.FillAmount;
            if (amount <= 0f)
                return;
            switch (image.FillMethod)
            {
                // Trims rect and uv together so the sprite is cut off, not squeezed. Width 200 at
                // 0.25 leaves 50 pixels: from the right, X moves by 150 and uv.X becomes 0.75;
                // otherwise X stays and uv.Z becomes 0.25. A full amount skips these cases and
                // draws the whole quad.
                case FillMethod.Horizontal when amount < 1f:
                    var w = rect.Width * amount;
                    if (image.FillOrigin == FillOrigin.Right)
                    {
                        rect = rect with { X = rect.Right - w, Width = w };
                        uv.X = 1f - amount;
                    }
                    else
                    {
                        rect = rect with { Width = w };
                        uv.Z = amount;
                    }
                    break;
                case FillMethod.Vertical when amount < 1f:
                    var h = rect.Height * amount;
                    // Any origin other than Top fills from the bottom up.
                    if (image.FillOrigin == FillOrigin.Top)
                    {
                        rect = rect with { Height = h };
                        uv.W = amount;
                    }
                    else
                    {
                        rect = rect with { Y = rect.Bottom - h, Height = h };
                        uv.Y = 1f - amount;
                    }
                    break;
                case FillMethod.Radial360 when amount < 1f:
                    // The rect and uv stay whole; the amount travels in the item's FillAmount
                    // instead.
                    kind = UiDrawKind.RadialQuad;
                    break;
            }
        }
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var scale = MathF.Min(node.Scale.X, node.Scale.Y);
        // Capped at half the shorter side: a radius of 40 on a 100x60 rect becomes 30. Radial
        // fills get no rounding and no shadow.
        var radius = kind == UiDrawKind.Quad ? MathF.Min(image.CornerRadius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f) : 0f;
        // Added before the image so it lies underneath, and before the clip test because a shadow
        // can reach into the clip when its image does not.
        if (image.Shadow.IsVisible && kind == UiDrawKind.Quad)
            AddShadow(into, image, node, rect, radius, color.A);
        if (OutsideClip(rect, node))
            return;

        ref var item = ref AddItem(into, kind, rect, color, node, image);
        item.CornerRadius = radius;
        item.Sprite = image.Sprite;
        item.SpriteName = image.SpriteName;
        item.Uv = uv;
        // Linear fills are already trimmed above, so they pass 1 to avoid being cut twice.
        item.FillAmount = kind == UiDrawKind.RadialQuad ? image.FillAmount : 1f;
        item.FillOrigin = image.FillOrigin;
        item.FillClockwise = image.FillClockwise;
    }

    private static void AddShadow(UiDrawList into, Image image, in UiNode node, UiRect rect, float radius, float alpha)
    {
        var shadow = image.Shadow;
        var color = shadow.Color with { A = shadow.Color.A * alpha };
        var softness = MathF.Max(0f, shadow.Softness * MathF.Min(node.Scale.X, node.Scale.Y));
        // The offset is authored Y up; the screen counts down.
        var shape = rect with { X = rect.X + shadow.Offset.X * node.Scale.X, Y = rect.Y - shadow.Offset.Y * node.Scale.Y };
        // Used for the clip test alone; the item keeps the unblurred shape. A softness of 10 makes
        // a 100x40 shape reach over 120x60.
        var reach = new UiRect(shape.X - softness, shape.Y - softness, shape.Width + softness * 2f, shape.Height + softness * 2f);
        if (color.A <= 0f || OutsideClip(reach, node))
            return;
        ref var item = ref AddItem(into, UiDrawKind.Shadow, shape, color, node, image);
        item.CornerRadius = radius;
        item.Softness = softness;
    }

    private void AddText(UiDrawList into, Text text, in UiNode node, Color color)
    {
        if (text.Value.Length == 0)
            return;
        var fontPixels = text.FontSize * node.Scale.Y;
        if (fontPixels <= 0f)
            return;
        var measurer = TextMeasurer;
        var rect = node.Rect;
        var lines = text.Layout(rect.Width, fontPixels, measurer);
        var lineHeight = measurer.LineHeight(fontPixels);
        var blockHeight = lineHeight * lines.Length;

        var outline = text.Outline;
        var outlineColor = outline.Color with { A = outline.Color.A * color.A };
        // A width of 0 tells the renderer there is no outline; the outline's alpha follows the
        // text's, so both fade together.
        var outlineWidth = outline.IsVisible && outlineColor.A > 0f ? outline.Width * node.Scale.Y : 0f;
        var alignment = text.Alignment;
        // Relies on the enum running in rows of three: 5 gives column 2 and row 1, the right edge
        // at mid height.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // A block taller than the rect is not cut: centred, it spills equally over top and bottom.
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        // The step sits in the loop header so that blank and clipped lines, which continue, still
        // take up their height.
        for (var i = 0; i < lines.Length; i++, y += lineHeight)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.Right - line.Width,
            };
            var lineRect = new UiRect(x, y, line.Width, lineHeight);
            if (OutsideClip(lineRect, node))
                continue;
            ref var item = ref AddItem(into, UiDrawKind.TextLine, lineRect, color, node, text);
            // The whole string goes in with a start and length, so no substring is made per line.
            item.Text = text.Value;
            item.TextStart = line.Start;
            item.TextLength = line.Length;
            item.FontSize = fontPixels;
            item.Bold = text.Bold;
            item.Alignment = alignment;
            item.OutlineColor = outlineColor;
            item.OutlineWidth = outlineWidth;
        }
    }

    /// <summary>A new item with what every kind has: its rect, colour, the node's clip and its source.</summary>
    private static ref UiDrawItem AddItem(UiDrawList into, UiDrawKind kind, UiRect rect, Color color, in UiNode node, Graphic source)
    {
        // Held by ref so that the callers' later writes land in this item and not in a copy.
        ref var item = ref into.Add();
        item.Kind = kind;
        item.Rect = rect;
        item.Color = color;
        item.Clipped = node.Clipped;
        item.Clip = node.Clip;
        item.Source = source;
        return ref item;
    }

    /// <summary>Scrolled-out rows and the like cost the renderer nothing.</summary>
    private static bool OutsideClip(UiRect rect, in UiNode node)
    {
        // Must come first: an unclipped node carries an empty clip, which would reject everything.
        if (!node.Clipped)
            return false;
        var overlap = rect.Intersect(node.Clip);
        return overlap.Width <= 0f || overlap.Height <= 0f;
    }

    /// <summary>The largest rect of the given aspect centred inside <paramref name="rect"/>.</summary>
    private static UiRect FitAspect(UiRect rect, float aspect)
    {
        // The rect is too wide, so the height rules: 200x100 at aspect 1 becomes 100x100, moved
        // right by 50. Otherwise the width rules: 100x200 at aspect 2 becomes 100x50, moved down
        // by 75.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) * 0.5f, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) * 0.5f, Height = h };
    }
}
