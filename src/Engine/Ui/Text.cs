using System.Text;

namespace SnipRun.Engine.Ui;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A run of text in a rect. Setting the same characters again keeps the cached string and its
/// <see cref="Version"/>, so per-frame labels cost nothing while their value holds.
/// </summary>
public sealed partial class Text : Graphic
{
    private string value = "";
    private float fontSize = 40f;
    private TextAlignment alignment = TextAlignment.UpperLeft;
    private bool bold;
    private bool autoWrap = true;

    /// <summary>Bumped whenever what the text shows changes: characters, size, alignment or style.</summary>
    public int Version { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (string.Equals(this.value, value, StringComparison.Ordinal))
                return;
            this.value = value;
            Version++;
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            var size = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (size == fontSize)
                return;
            fontSize = size;
            Version++;
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value)
                return;
            alignment = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value)
                return;
            bold = value;
            Version++;
        }
    }

    /// <summary>A band around the glyphs so the text reads on any background; none by default.</summary>
    public TextOutline Outline { get; set; }

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the rect's width.</summary>
    public bool AutoWrap
    {
        get => autoWrap;
        set
        {
            if (autoWrap == value)
                return;
            autoWrap = value;
            Version++;
        }
    }

    /// <summary>Allocates a new string only when the characters differ from the current ones.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(value))
            return;
        value = chars.Length == 0 ? "" : new string(chars);
        Version++;
    }

    /// <summary>Compares the builder's chunks in place; its string is made only when the text changed.</summary>
    public void SetText(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!Matches(builder))
        {
            value = builder.ToString();
            Version++;
        }
    }

    public void SetText(int number)
    {
        Span<char> buffer = stackalloc char[16];
        number.TryFormat(buffer, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(buffer[..written]);
    }

    private bool Matches(StringBuilder builder)
    {
        if (builder.Length != value.Length)
            return false;
        var offset = 0;
        foreach (var chunk in builder.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(value.AsSpan(offset, chunk.Length)))
                return false;
            offset += chunk.Length;
        }
        return true;
    }
}
