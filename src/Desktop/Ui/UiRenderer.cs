using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using EngineTexture2D = SnipRun.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture2D = Raylib_cs.Texture2D;

namespace SnipRun.Desktop.Ui;

/// <summary>
/// Draws the world's UI over the finished frame, in the draw list's order: sprite or plain quads (rounded ones,
/// soft shadows and focus rings through <see cref="UiShapeShader"/>), radial fills as fans, text lines with their
/// outlines, each inside its clip. Nothing here allocates once the list and the text scratch have grown to the
/// UI's size.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int Quads = 0x0007;

    /// <summary>Corners of the unit square seen from its centre, relative to an edge's midpoint.</summary>
    private static readonly float[] CornerOffsets = [45f, 135f, 225f, 315f];

    /// <summary>Directions an outline is stamped in around each glyph run.</summary>
    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections();

    private readonly UiDrawList list = new();
    private readonly TextureCache textures;
    private readonly Utf8Scratch scratch = new();
    private readonly UiShapeShader shapes = new();
    private bool scissor;
    private UiRect scissorRect;

    public UiRenderer(TextureCache textures, UiFonts fonts)
    {
        this.textures = textures;
        Fonts = fonts;
    }

    public UiFonts Fonts { get; }

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemCount => list.Count;

    public void Draw(World world, int width, int height)
    {
        world.Ui.Build(width, height, list);
        if (list.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Quads, fans and glyphs are wound either way round: never cull them.
        Rlgl.DisableBackfaceCulling();
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(item.Clipped, item.Clip);
            switch (item.Kind)
            {
                case UiDrawKind.Quad when item.CornerRadius > 0f && shapes.IsValid:
                    shapes.Begin(item.Rect, item.CornerRadius, 0f, 0f);
                    DrawQuad(item);
                    UiShapeShader.End();
                    break;
                case UiDrawKind.Quad:
                    DrawQuad(item);
                    break;
                case UiDrawKind.Shadow:
                    DrawShadow(item);
                    break;
                case UiDrawKind.Ring:
                    DrawRing(item);
                    break;
                case UiDrawKind.RadialQuad:
                    DrawRadial(item);
                    break;
                case UiDrawKind.TextLine:
                    DrawText(item);
                    break;
            }
        }
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(bool clipped, UiRect clip)
    {
        if (clipped == scissor && (!clipped || clip == scissorRect))
            return;
        if (scissor)
            Raylib.EndScissorMode();
        scissor = clipped;
        scissorRect = clip;
        if (clipped)
        {
            var x0 = (int)MathF.Floor(clip.X);
            var y0 = (int)MathF.Floor(clip.Y);
            var x1 = (int)MathF.Ceiling(clip.Right);
            var y1 = (int)MathF.Ceiling(clip.Bottom);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private void DrawQuad(in UiDrawItem item)
    {
        var dest = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
        var color = ToRl(item.Color);
        if (!Resolve(item.Sprite, out var texture, out var region, out var flipped))
        {
            Raylib.DrawRectangleRec(dest, color);
            return;
        }
        var uv = item.Uv;
        var x = region.X + uv.X * region.Width;
        var y = region.Y + uv.Y * region.Height;
        var w = (uv.Z - uv.X) * region.Width;
        var h = (uv.W - uv.Y) * region.Height;
        // Render textures are stored bottom-up: read the mirrored rows, flipped back.
        var source = flipped ? new Rectangle(x, texture.Height - y - h, w, -h) : new Rectangle(x, y, w, h);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A pie over the rect, drawn as a triangle fan: from the middle of the origin edge,
    /// <see cref="UiDrawItem.FillAmount"/> of a turn.
    /// Angles are measured as if the rect were square, so a quarter turn always runs from one edge's midpoint
    /// to the next; the fan's outer points are the sweep's ends and the corners it passes, so its outline stays
    /// on the rect.
    /// </summary>
    private void DrawRadial(in UiDrawItem item)
    {
        var hasTexture = Resolve(item.Sprite, out var texture, out var region, out var flipped);
        var start = item.FillOrigin switch
        {
            FillOrigin.Top => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            _ => 180f,
        };
        // Screen Y points down, so growing angles turn clockwise on screen.
        var direction = item.FillClockwise ? 1f : -1f;
        var sweep = Math.Clamp(item.FillAmount, 0f, 1f) * 360f;

        var c = ToRl(item.Color);
        // Each triangle goes in as a quad with its last corner doubled, as raylib's own shapes do: the batch
        // stays in one mode, and a texture set before Begin is never reset by a change of mode.
        Rlgl.SetTexture(hasTexture ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var previous = EdgePoint(start);
        foreach (var offset in CornerOffsets)
        {
            if (offset >= sweep)
                break;
            var corner = EdgePoint(start + direction * offset);
            Fan(item, previous, corner, hasTexture, texture, region, flipped);
            previous = corner;
        }
        Fan(item, previous, EdgePoint(start + direction * sweep), hasTexture, texture, region, flipped);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre of the square [-1, 1]² at <paramref name="degrees"/> leaves it.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static void Fan(in UiDrawItem item, Vector2 a, Vector2 b, bool textured, RlTexture2D texture, Rectangle region, bool flipped)
    {
        Vertex(item, Vector2.Zero, textured, texture, region, flipped);
        Vertex(item, a, textured, texture, region, flipped);
        Vertex(item, b, textured, texture, region, flipped);
        Vertex(item, b, textured, texture, region, flipped);
    }

    /// <summary>One fan vertex at a point of the square [-1, 1]² laid over the item's rect.</summary>
    private static void Vertex(in UiDrawItem item, Vector2 unit, bool textured, RlTexture2D texture, Rectangle region, bool flipped)
    {
        var f = (unit + Vector2.One) * 0.5f;
        var rect = item.Rect;
        if (textured)
        {
            var uv = item.Uv;
            var px = region.X + (uv.X + (uv.Z - uv.X) * f.X) * region.Width;
            var py = region.Y + (uv.Y + (uv.W - uv.Y) * f.Y) * region.Height;
            var t = py / texture.Height;
            Rlgl.TexCoord2f(px / texture.Width, flipped ? 1f - t : t);
        }
        Rlgl.Vertex2f(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height);
    }

    /// <summary>The shape blurred over its softness; the quad reaches that far out so the fade has room.</summary>
    private void DrawShadow(in UiDrawItem item)
    {
        var r = item.Rect;
        var reach = item.Softness + 1f;
        var quad = new Rectangle(r.X - reach, r.Y - reach, r.Width + reach * 2f, r.Height + reach * 2f);
        if (!shapes.IsValid)
        {
            // Without the program a shadow would be a hard block; leave it out.
            return;
        }
        shapes.Begin(r, item.CornerRadius, item.Softness, 0f);
        Raylib.DrawRectangleRec(quad, ToRl(item.Color));
        UiShapeShader.End();
    }

    private void DrawRing(in UiDrawItem item)
    {
        var r = item.Rect;
        var color = ToRl(item.Color);
        if (!shapes.IsValid)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), item.StrokeWidth, color);
            return;
        }
        shapes.Begin(r, item.CornerRadius, 0f, item.StrokeWidth);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
        UiShapeShader.End();
    }

    private void DrawText(in UiDrawItem item)
    {
        var font = Fonts.Face(item.Bold);
        var size = item.FontSize;
        var lineHeight = Fonts.LineHeight(size);
        var spacing = Fonts.Spacing(size);
        // Whole pixels keep the glyphs crisp; the line's extra height is shared above and below.
        var position = new Vector2(MathF.Round(item.Rect.X), MathF.Round(item.Rect.Y + (lineHeight - size) * 0.5f));
        fixed (byte* utf8 = scratch.Encode(item.TextSpan))
        {
            if (item.OutlineWidth > 0f)
            {
                // The run stamped around itself in the outline colour, then the glyphs on top.
                var outline = ToRl(item.OutlineColor);
                foreach (var direction in OutlineDirections)
                    Raylib.DrawTextEx(font, (sbyte*)utf8, position + direction * item.OutlineWidth, size, spacing, outline);
            }
            Raylib.DrawTextEx(font, (sbyte*)utf8, position, size, spacing, ToRl(item.Color));
        }
    }

    private static Vector2[] BuildOutlineDirections()
    {
        var directions = new Vector2[12];
        for (var i = 0; i < directions.Length; i++)
        {
            var angle = i * (MathF.PI * 2f / directions.Length);
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }

    /// <summary>
    /// The GPU texture and the pixel region (top-left origin) of a UI sprite handle: an engine sprite, an image
    /// or a render texture. False for none, or for a handle the desktop cannot draw: the quad is then plain.
    /// </summary>
    private bool Resolve(object? sprite, out RlTexture2D texture, out Rectangle region, out bool flipped)
    {
        flipped = false;
        switch (sprite)
        {
            case Sprite s:
                texture = textures.Image(s.Texture);
                region = new Rectangle(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
                return true;
            case EngineTexture2D image:
                texture = textures.Image(image);
                region = new Rectangle(0, 0, image.Width, image.Height);
                return true;
            case RenderTexture target:
                texture = textures.Target(target).Texture;
                region = new Rectangle(0, 0, target.Width, target.Height);
                flipped = true;
                return true;
            default:
                texture = default;
                region = default;
                return false;
        }
    }

    private static RlColor ToRl(SnipRun.Engine.Mathematics.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        shapes.Dispose();
        Fonts.Dispose();
    }
}
