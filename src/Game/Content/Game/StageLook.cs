using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Lights the run's stage: a warm sun from above and behind the camera whose soft shadows ground everything
/// standing on the sheet, a gradient sky behind the table's far edge that also gives the ambient light, and a
/// fade into the horizon with distance. The chapter's look (<see cref="Palette.Apply"/>) sets the colours.
/// </summary>
public static class StageLook
{
    /// <summary>How far ahead of the camera shadows reach.</summary>
    public const float ShadowDistance = 18f;


    /// <summary>Shadows take this much of the sun away: shade stays soft and coloured by the sky.</summary>
    public const float ShadowStrength = 0.55f;

    public const float FogStart = 30f;
    public const float FogEnd = 140f;

    /// <param name="table">
    /// What the sheet lies on: it casts no shadow (nothing lies under it) and takes none, since what stands on the
    /// sheet throws its shadow on the sheet; that saves the look-ups over a third of the picture.
    /// </param>
    public static void Dress(Palette palette, DirectionalLight sun, Camera camera, SceneObject? table = null)
    {
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(sun);
        ArgumentNullException.ThrowIfNull(camera);
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = ShadowStrength;
        sun.ShadowDistance = ShadowDistance;
        if (table?.GetComponent<MeshRenderer>() is { } surface)
            surface.CastShadows = surface.ReceiveShadows = false;
        camera.ClearFlags = CameraClearFlags.Sky;
        var host = camera.SceneObject;
        var sky = host.GetComponent<Sky>() ?? host.AddComponent<Sky>();
        sky.FogStart = FogStart;
        sky.FogEnd = FogEnd;
        var lighting = host.GetComponent<StageLighting>() ?? host.AddComponent<StageLighting>();
        lighting.palette = palette;
        lighting.sky = sky;
        lighting.sun = sun;
        lighting.Follow();
    }
}

/// <summary>Keeps the sky and the sun in the palette's chapter look, whenever the look changes.</summary>
public sealed class StageLighting : Behaviour
{
    public Palette? palette;
    public Sky? sky;
    public DirectionalLight? sun;

    private int version = -1;

    protected override void LateUpdate() => Follow();

    /// <summary>Takes the palette's look now, when it changed since the last time.</summary>
    public void Follow()
    {
        if (palette is null || palette.LookVersion == version)
            return;
        version = palette.LookVersion;
        var look = palette.Look;
        if (sky is not null)
        {
            sky.Top = look.SkyTop;
            sky.Horizon = look.SkyHorizon;
            sky.Ground = look.Ground;
            sky.AmbientIntensity = look.Ambient;
        }
        if (sun is not null)
        {
            sun.Color = look.SunColor;
            sun.Intensity = look.SunIntensity;
        }
    }
}
