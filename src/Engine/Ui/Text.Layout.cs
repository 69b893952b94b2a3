namespace SnipRun.Engine.Ui;

/// <summary>One laid-out line: a slice of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

public sealed partial class Text
{
    private TextLine[] lines = new TextLine[2];
    private int lineCount;
    private int layoutVersion = -1;
    private float layoutWidth = float.NaN;
    private float layoutFontPixels = float.NaN;
    private ITextMeasurer? layoutMeasurer;

    /// <summary>
    /// Breaks the text into lines for a rect <paramref name="maxWidth"/> pixels wide at a pixel font size. The
    /// result is kept until the text, the width, the size or the measurer change; the line array is reused.
    /// </summary>
    public ReadOnlySpan<TextLine> Layout(float maxWidth, float fontPixels, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        if (layoutVersion == Version && layoutWidth == maxWidth && layoutFontPixels == fontPixels
            && ReferenceEquals(layoutMeasurer, measurer))
            return lines.AsSpan(0, lineCount);

        lineCount = 0;
        var text = value.AsSpan();
        var start = 0;
        while (true)
        {
            var newline = text[start..].IndexOf('\n');
            var end = newline < 0 ? text.Length : start + newline;
            var paragraph = text[start..end];
            // Tolerate Windows line ends in authored strings.
            if (paragraph.Length > 0 && paragraph[^1] == '\r')
                paragraph = paragraph[..^1];
            if (autoWrap)
                Wrap(paragraph, start, maxWidth, fontPixels, measurer);
            else
                Add(start, paragraph.Length, measurer.MeasureWidth(paragraph, fontPixels, bold));
            if (newline < 0)
                break;
            start = end + 1;
        }

        layoutVersion = Version;
        layoutWidth = maxWidth;
        layoutFontPixels = fontPixels;
        layoutMeasurer = measurer;
        return lines.AsSpan(0, lineCount);
    }

    /// <summary>Greedy wrapping: as many words as fit, breaking inside a word only when it alone is too wide.</summary>
    private void Wrap(ReadOnlySpan<char> paragraph, int offset, float maxWidth, float fontPixels, ITextMeasurer measurer)
    {
        var lineStart = 0;
        while (true)
        {
            var rest = paragraph[lineStart..];
            var full = measurer.MeasureWidth(rest, fontPixels, bold);
            if (full <= maxWidth || rest.Length <= 1)
            {
                Add(offset + lineStart, rest.Length, full);
                return;
            }
            // Longest prefix ending at a word boundary that fits.
            var cut = -1;
            var cutWidth = 0f;
            for (var i = 1; i < rest.Length; i++)
            {
                if (rest[i] != ' ' || rest[i - 1] == ' ')
                    continue;
                var width = measurer.MeasureWidth(rest[..i], fontPixels, bold);
                if (width > maxWidth)
                    break;
                cut = i;
                cutWidth = width;
            }
            if (cut < 0)
            {
                // No word boundary fits: split the first word at the last character that fits (at least one).
                cut = 1;
                cutWidth = measurer.MeasureWidth(rest[..1], fontPixels, bold);
                for (var i = 2; i < rest.Length && rest[i - 1] != ' '; i++)
                {
                    var width = measurer.MeasureWidth(rest[..i], fontPixels, bold);
                    if (width > maxWidth)
                        break;
                    cut = i;
                    cutWidth = width;
                }
            }
            Add(offset + lineStart, cut, cutWidth);
            lineStart += cut;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ')
                lineStart++;
            if (lineStart >= paragraph.Length)
                return;
        }
    }

    private void Add(int start, int length, float width)
    {
        if (lineCount == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new TextLine(start, length, width);
    }
}
