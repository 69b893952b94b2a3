using System.Collections.Immutable;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Map;

/// <summary>The map's colours and sizes: chapter boards of the run's table colours on a bright sky, a paper road.</summary>
public static class MapLooks
{
    public static readonly Color Sky = FromHex(0xCFE8F3);

    /// <summary>The chapters' tables, in order, then again from the first: oak, slate-blue felt, dusk purple, and three more.</summary>
    public static readonly ImmutableArray<Color> Boards =
    [
        FromHex(0xB7773F), FromHex(0x4F6D8A), FromHex(0x5B4A78), FromHex(0x5E8C61), FromHex(0xB4553F), FromHex(0x2F7F86),
    ];

    public static readonly Color Paper = FromHex(0xF7F3EA);
    public static readonly Color PaperEdge = FromHex(0xD6CAB6);
    public static readonly Color Guide = FromHex(0xB9AE9C);
    public static readonly Color SlitRim = FromHex(0x9C8F7B);

    public static readonly Color Played = FromHex(0x3DBA6B);
    public static readonly Color Current = FromHex(0xFF8A2A);
    public static readonly Color Locked = FromHex(0xAEB4C0);
    public static readonly Color LockInk = FromHex(0x5A6270);
    public static readonly Color Ring = FromHex(0xFFFFFF);

    public static readonly Color Cardboard = FromHex(0xD9B27C);
    public static readonly Color CardboardEdge = FromHex(0xB98E57);
    public static readonly Color Stripe = FromHex(0xE2453C);
    public static readonly Color Steel = FromHex(0xC3C9D2);
    public static readonly Color SteelEdge = FromHex(0x5A6270);

    /// <summary>A level's badge across, in world units, and the canvas units it is drawn at.</summary>
    public const float NodeWorldSize = 1.3f;
    public const float NodeDesignSize = 100f;

    /// <summary>A chapter title's width in world units and in canvas units.</summary>
    public const float TitleWorldWidth = 4.6f;
    public const float TitleDesignWidth = 460f;

    public static Color Board(int chapter) => Boards[(int)((uint)chapter % (uint)Boards.Length)];

    /// <summary>A colour pulled toward black by <paramref name="amount"/>; never black itself.</summary>
    public static Color Shade(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Tint(Color c, float amount) => new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    private static Color FromHex(uint rgb) => Color.FromRgba32((rgb << 8) | 0xFF);
}
