using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Kit;

/// <summary>The screens' look in numbers: warm paper panels with a soft shadow, pill buttons, one bold face, dark outlines on light text.</summary>
public static class UiStyle
{
    /// <summary>Screens are laid out on a portrait sheet of this many canvas units, fitted inside the window whatever its shape.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Color PanelColor = FromHex(0xFFFDF7);
    public static readonly Color PanelShadow = new(0.16f, 0.11f, 0.07f, 0.35f);
    public static readonly Color Backdrop = new(0.12f, 0.1f, 0.16f, 0.45f);
    public static readonly Color Ink = FromHex(0x2E2A33);
    public static readonly Color MainButton = FromHex(0xFF8A2A);
    public static readonly Color SecondaryButton = FromHex(0x4F6D8A);
    public static readonly Color ButtonShadow = new(0.16f, 0.11f, 0.07f, 0.3f);
    public static readonly Color Label = FromHex(0xFFFFFF);
    public static readonly Color Outline = FromHex(0x3A2A1F);
    public static readonly Color FocusRing = FromHex(0x2F6BFF);

    public const float PanelCorner = 56f;
    public const float PanelShadowSoftness = 36f;
    public static readonly Vector2 PanelShadowOffset = new(0f, -18f);
    public static readonly Vector2 ButtonShadowOffset = new(0f, -8f);
    public const float ButtonShadowSoftness = 14f;

    public const float TitleSize = 110f;
    public const float LabelSize = 64f;
    public const float CounterSize = 96f;
    public const float LabelOutline = 4f;
    public const float CounterOutline = 6f;

    public const float FocusWidth = 8f;
    public const float FocusPadding = 10f;

    /// <summary>Press: down to 0.92 in 0.08 s (out-quad); release: past 1.0 to 1.05 and back in 0.15 s (out-back).</summary>
    public const float PressedScale = 0.92f;
    public const float PressSeconds = 0.08f;
    public const float ReleaseSeconds = 0.15f;
    public const float ReleasePeak = 1.05f;

    /// <summary>The main call to action swells to 1.04 over 1.2 s, then rests 1.3 s.</summary>
    public const float PulsePeak = 1.04f;
    public const float PulseSeconds = 1.2f;
    public const float PulseRestSeconds = 1.3f;

    /// <summary>Open: fade 0.2 s with the window growing from 0.88 (out-back, 0.3 s); close: fade 0.2 s, shrinking to 0.92.</summary>
    public const float FadeSeconds = 0.2f;
    public const float OpenFromScale = 0.88f;
    public const float OpenSeconds = 0.3f;
    public const float CloseToScale = 0.92f;
    public const float CloseSeconds = 0.2f;

    /// <summary>The transition wipes the view in 0.5 s and off again in 0.4 s.</summary>
    public const float CoverSeconds = 0.5f;
    public const float UncoverSeconds = 0.4f;
    public static readonly Color Cover = FromHex(0xFF8A2A);

    private static Color FromHex(uint rgb) => Color.FromRgba32((rgb << 8) | 0xFF);
}
