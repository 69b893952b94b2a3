/*
 * Gathers the palette, the shared materials and the drawn sprites that the rest of the workshop is
 * built from. The colours are static and usable without an instance, while the materials need the
 * shaders found through the RenderingState given to the constructor. Furniture is drawn with
 * Painted, guides copy Painted or Glow before tinting them, and the interface tints the sprites
 * through its images.
 */
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Workshop;

/// <summary>The workshop's colours, materials and interface art, made once per world when the scene is registered.</summary>
public sealed class WorkshopLooks
{
    /// <summary>
    /// Neighbouring pins are 15° apart. A direction must be rounded and wrapped into 0 to 23: 90°
    /// is index 6, while 355° rounds to 24 and has to become 0.
    /// </summary>
    public const int PinDirections = 24;

    public static readonly Color Sky = new(0.74f, 0.84f, 0.92f);
    public static readonly Color Ink = new(0.16f, 0.13f, 0.2f);
    public static readonly Color Cream = new(0.97f, 0.95f, 0.92f);
    public static readonly Color PlankA = new(0.86f, 0.66f, 0.43f);
    public static readonly Color PlankB = new(0.81f, 0.6f, 0.37f);
    public static readonly Color Wall = new(0.62f, 0.85f, 0.78f);
    public static readonly Color WallTrim = new(0.96f, 0.92f, 0.86f);
    public static readonly Color Wood = new(0.72f, 0.47f, 0.25f);
    public static readonly Color WoodDark = new(0.54f, 0.34f, 0.19f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.92f);
    public static readonly Color Pink = new(0.95f, 0.55f, 0.65f);
    public static readonly Color Lemon = new(0.97f, 0.82f, 0.33f);
    public static readonly Color SkyBlue = new(0.49f, 0.76f, 0.94f);
    public static readonly Color Mint = new(0.56f, 0.85f, 0.66f);
    public static readonly Color Red = new(0.89f, 0.27f, 0.24f);
    public static readonly Color Blue = new(0.31f, 0.56f, 0.88f);
    public static readonly Color Green = new(0.36f, 0.75f, 0.48f);
    public static readonly Color Gold = new(0.96f, 0.76f, 0.3f);
    public static readonly Color Steel = new(0.79f, 0.81f, 0.84f);
    public static readonly Color Teal = new(0.31f, 0.64f, 0.65f);
    public static readonly Color Trail = new(1f, 0.83f, 0.25f);
    public static readonly Color Arrow = new(1f, 0.54f, 0.16f);
    public static readonly Color ArrowEdge = new(0.8f, 0.32f, 0.08f);
    public static readonly Color PanelShadow = new(0.16f, 0.1f, 0.2f, 0.22f);

    public WorkshopLooks(RenderingState rendering)
    {
        var lit = rendering.FindShader(BuiltinShaders.Lit) ?? throw new InvalidOperationException("The lit shader is missing.");
        // Only the lit shader is required. Without the unlit one, Glow and Shadow fall back to it
        // and are shaded, but the scene can still be built.
        var unlit = rendering.FindShader(BuiltinShaders.Unlit) ?? lit;
        Painted = new Material(lit) { Name = "Workshop Paint", Color = Color.White };
        Glow = new Material(unlit) { Name = "Workshop Glow", Color = Color.White };
        // A dark, soft-edged blob at about a third opacity; the transparent queue lets the floor
        // show through it.
        Shadow = new Material(unlit)
        {
            Name = "Contact Shadow",
            Color = new Color(0.18f, 0.12f, 0.16f, 0.34f),
            MainTexture = SpriteArt.Blob(64),
            RenderQueue = RenderQueue.Transparent,
        };

        Pill = Sprite.Create(SpriteArt.Pill(256, 64));
        // These proportions (6.15 to 1) nearly match the 860 × 140 task card (6.14 to 1), so the
        // corners stay round when the art is stretched over it.
        Card = Sprite.Create(SpriteArt.RoundedRect(492, 80, 24f));
        Disc = Sprite.Create(SpriteArt.Disc(96));
        Ring = Sprite.Create(SpriteArt.Ring(128, 0.16f));
        Pins = new Sprite[PinDirections];
        // The angle is in radians, a full turn split evenly: pin 6 gets a quarter turn and points
        // straight up.
        for (var i = 0; i < PinDirections; i++)
            Pins[i] = Sprite.Create(SpriteArt.Pin(96, i * MathF.Tau / PinDirections));
    }

    /// <summary>Lit, white: the colour comes from the mesh's vertex colours.</summary>
    public Material Painted { get; }

    /// <summary>Unlit, white: vertex colours shown as they are, for what must read at a glance.</summary>
    public Material Glow { get; }

    public Material Shadow { get; }

    public Sprite Pill { get; }
    public Sprite Card { get; }
    public Sprite Disc { get; }
    public Sprite Ring { get; }

    /// <summary>Map pins pointing at angle i × 360° / <see cref="PinDirections"/>, counter-clockwise from the right.</summary>
    public Sprite[] Pins { get; }
}
