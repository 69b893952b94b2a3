namespace SnipRun.Engine.Ui;

/// <summary>Font metrics for laying out text; the renderer supplies one that matches the font it draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at a pixel font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance in pixels from one line's top to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Rough metrics of a sans font, for headless runs and tests: every glyph is the same width.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public const float GlyphWidth = 0.5f;
    public const float BoldGlyphWidth = 0.55f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? BoldGlyphWidth : GlyphWidth);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
