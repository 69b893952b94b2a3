using Raylib_cs;
using SnipRun.Engine.Ui;

namespace SnipRun.Desktop.Ui;

/// <summary>
/// The UI's regular and bold faces, loaded from a system font at a large size with mipmaps so that text stays
/// smooth from headings down to small labels; raylib's built-in font when none is installed. Also measures
/// text with the very metrics it is drawn with.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled to each text's size.</summary>
    public const int BaseSize = 72;

    public const float LineSpacing = 1.2f;

    private readonly Utf8Scratch scratch = new();
    private readonly bool ownsRegular, ownsBold;

    public UiFonts(Action<string> log)
    {
        var found = SystemFont.Find(SystemFont.Folders(Environment.GetEnvironmentVariable));
        if (found is { } files && Load(files.Regular) is { } regular)
        {
            Regular = regular;
            ownsRegular = true;
            FontFile = files.Regular;
            if (files.Bold is not null && Load(files.Bold) is { } bold)
            {
                Bold = bold;
                ownsBold = true;
            }
            else
            {
                Bold = regular;
            }
        }
        else
        {
            log("ui: no system sans font found, using the built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            IsBuiltin = true;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? FontFile { get; }

    public bool IsBuiltin { get; }

    /// <summary>Gap between glyphs: the built-in bitmap font needs one, a TrueType face carries its own.</summary>
    public float Spacing(float fontSize) => IsBuiltin ? fontSize / 10f : 0f;

    public Font Face(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f)
            return 0f;
        fixed (byte* utf8 = scratch.Encode(text))
            return Raylib.MeasureTextEx(Face(bold), (sbyte*)utf8, fontSize, Spacing(fontSize)).X;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    private static Font? Load(string path)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            return null;
        // Mipmaps made on the CPU: the driver's first mipmap generation can cost a tenth of a second at
        // start-up (software GL), several times what this does.
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageMipmaps(ref atlas);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A, and the punctuation and symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 383; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212]);
        return [.. list];
    }

    public void Dispose()
    {
        if (ownsBold)
            Raylib.UnloadFont(Bold);
        if (ownsRegular)
            Raylib.UnloadFont(Regular);
    }
}
