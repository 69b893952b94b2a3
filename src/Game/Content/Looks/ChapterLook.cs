using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Looks;

/// <summary>What a table is covered with: varnished planks or soft felt.</summary>
public enum TableSurface
{
    Wood,
    Felt,
}

/// <summary>
/// A chapter's surroundings: the table under the sheet, the sky behind its edge and the light. The sheet,
/// the obstacles and the scissors keep their colours from chapter to chapter, so a kind reads the same
/// everywhere.
/// </summary>
public sealed record ChapterLook(
    string Name, Color Table, TableSurface Surface, Color SkyTop, Color SkyHorizon, Color SunColor, float SunIntensity, float Ambient)
{
    /// <summary>Chapter 1: warm oak under a clear morning sky.</summary>
    public static readonly ChapterLook Oak = new(
        "Oak", Hex(0xB7773F), TableSurface.Wood, Hex(0x8EC3EC), Hex(0xFBEBD6), Hex(0xFFF1DC), 0.92f, 0.32f);

    /// <summary>Chapter 2: cool slate-blue felt under a pale, airy sky.</summary>
    public static readonly ChapterLook SlateFelt = new(
        "Slate felt", Hex(0x4F6D8A), TableSurface.Felt, Hex(0x9DB8D6), Hex(0xE9EEF2), Hex(0xFFF5E8), 0.9f, 0.34f);

    /// <summary>Chapter 3: dusk purple, a peach horizon and a low, golden sun.</summary>
    public static readonly ChapterLook DuskPurple = new(
        "Dusk purple", Hex(0x5B4A78), TableSurface.Felt, Hex(0x7C6CA6), Hex(0xF6C7A8), Hex(0xFFE2BE), 0.86f, 0.34f);

    /// <summary>The looks in chapter order; later chapters take them round again.</summary>
    public static IReadOnlyList<ChapterLook> All { get; } = [Oak, SlateFelt, DuskPurple];

    /// <summary>The look of a chapter, by its index from 0 (negative indices are the first chapter's).</summary>
    public static ChapterLook ForChapter(int chapterIndex) => All[Math.Max(0, chapterIndex) % All.Count];

    /// <summary>Light bounced up off the table: its colour, lifted towards the sky's so shadows stay soft and never go black.</summary>
    public Color Ground => Color.Lerp(Table, SkyHorizon, 0.45f);

    public static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
