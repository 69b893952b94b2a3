using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Ui;

public enum UiDrawKind
{
    /// <summary>A rect filled with the sprite's <see cref="UiDrawItem.Uv"/> region tinted by the colour, or the plain colour.</summary>
    Quad,

    /// <summary>A quad shown as a pie: <see cref="UiDrawItem.FillAmount"/> of a full turn from <see cref="UiDrawItem.FillOrigin"/>.</summary>
    RadialQuad,

    /// <summary>One line of text, its box's top-left at the rect's position.</summary>
    TextLine,

    /// <summary>
    /// A soft rounded rect of plain colour: the shape is <see cref="UiDrawItem.Rect"/> with
    /// <see cref="UiDrawItem.CornerRadius"/>, faded out over <see cref="UiDrawItem.Softness"/> pixels either side
    /// of its edge, so it spills that far outside the rect.
    /// </summary>
    Shadow,

    /// <summary>A band <see cref="UiDrawItem.StrokeWidth"/> pixels wide just inside the rounded rect's edge (focus rings).</summary>
    Ring,
}

/// <summary>
/// One thing to draw, in screen pixels with Y down. Colours are straight alpha with the groups' alpha
/// already multiplied in. When <see cref="Clipped"/> the item is drawn only inside <see cref="Clip"/>.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    public bool Clipped;
    public UiRect Clip;

    /// <summary>The component this item comes from.</summary>
    public Graphic Source;

    /// <summary>Rounded corners of quads, shadows and rings, in pixels; 0 is square.</summary>
    public float CornerRadius;

    /// <summary>Shadows: the blur, in pixels either side of the edge.</summary>
    public float Softness;

    /// <summary>Rings: the band's width in pixels.</summary>
    public float StrokeWidth;

    // Quads.
    public object? Sprite;
    public string? SpriteName;

    /// <summary>Sprite region as (u0, v0, u1, v1), v down (0 at the sprite's top row); linear fills crop it.</summary>
    public Vector4 Uv;

    public float FillAmount;
    public FillOrigin FillOrigin;
    public bool FillClockwise;

    // Text lines: Text[TextStart..TextStart+TextLength], with the font size in pixels.
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;
    public bool Bold;
    public TextAlignment Alignment;

    /// <summary>Text lines: the outline drawn under the glyphs, its width in pixels (0 for none).</summary>
    public Color OutlineColor;
    public float OutlineWidth;

    public readonly ReadOnlySpan<char> TextSpan => Text.AsSpan(TextStart, TextLength);
}

/// <summary>The UI of one frame, in draw order. Cleared and refilled each frame; its storage only grows.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] items = new UiDrawItem[64];
    private int count;

    public int Count => count;

    public ReadOnlySpan<UiDrawItem> Items => items.AsSpan(0, count);

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
            return ref items[index];
        }
    }

    public void Clear()
    {
        // Drop references so destroyed graphics and old strings are not kept alive.
        Array.Clear(items, 0, count);
        count = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }

    /// <summary>Lays out the world's canvases for a screen of the given size and fills <paramref name="into"/>.</summary>
    public static void Build(World world, int screenWidth, int screenHeight, UiDrawList into)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Ui.Build(screenWidth, screenHeight, into);
    }
}
