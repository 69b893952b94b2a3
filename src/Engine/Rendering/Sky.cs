using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// A gradient sky for the camera on the same object, drawn where nothing else is when the camera's clear flags
/// are <see cref="CameraClearFlags.Sky"/>. It also lights what that camera draws: surfaces facing up take the
/// sky's colour (halfway between its top and its horizon) as ambient light, surfaces facing down the ground's,
/// and distant ones fade into the horizon.
/// </summary>
public sealed class Sky : Behaviour
{
    /// <summary>Straight up.</summary>
    public Color Top { get; set; } = new(0.55f, 0.72f, 0.9f);

    /// <summary>At eye level, and the colour far surfaces fade into.</summary>
    public Color Horizon { get; set; } = new(0.93f, 0.9f, 0.86f);

    /// <summary>Light bounced up from below.</summary>
    public Color Ground { get; set; } = new(0.45f, 0.38f, 0.32f);

    /// <summary>Scales the sky's and the ground's colours as ambient light.</summary>
    public float AmbientIntensity { get; set; } = 0.5f;

    /// <summary>Distance from the camera where surfaces start fading into <see cref="Horizon"/>; no fade when not below <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance at which a surface has fully faded into <see cref="Horizon"/>.</summary>
    public float FogEnd { get; set; }

    public bool HasFog => FogEnd > FogStart;

    /// <summary>The sky a camera draws and is lit by, or null when its clear flags do not ask for one.</summary>
    public static Sky? Of(Camera camera) =>
        camera.ClearFlags == CameraClearFlags.Sky && camera.GetComponent<Sky>() is { IsActiveAndEnabled: true } sky ? sky : null;
}
