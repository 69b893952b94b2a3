using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Desktop.Tests;

/// <summary>The look's passes drawn in a real window and read back: shadows, the sky, blending, filtering.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookWindowTests
{
    private static DirectionalLight Sun(WindowHarness window, Vector3 direction, LightShadows shadows)
    {
        var light = window.World.CreateObject("sun").AddComponent<DirectionalLight>();
        light.Transform.Rotation = Mathx.LookRotation(direction);
        light.Shadows = shadows;
        light.ShadowStrength = 1f;
        light.ShadowDistance = 20f;
        light.Ambient = new Color(0.3f, 0.3f, 0.32f);
        return light;
    }

    [DisplayFact]
    public void TheSunsShadowFallsAwayFromItOnTheGroundAndStaysLitByTheAmbient()
    {
        using var window = new WindowHarness(320, 320);
        var camera = window.TopCamera(10f, 3f);
        window.Add("ground", TestMeshes.Ground(8f), window.Lit(Color.White), Vector3.Zero);
        // Floating a unit above the ground: its shadow lands off to the side the light travels to.
        window.Add("box", TestMeshes.Cube(1f), window.Lit(new Color(0.9f, 0.3f, 0.2f)), new Vector3(0f, 1.5f, 0f));
        var sun = Sun(window, new Vector3(1f, -1f, 0f), LightShadows.Soft);

        var shadowed = window.Shoot();
        sun.Shadows = LightShadows.None;
        var plain = window.Shoot();

        var (awayX, awayY) = WindowHarness.Pixel(camera, new Vector3(1.5f, 0f, 0f));
        var (towardX, towardY) = WindowHarness.Pixel(camera, new Vector3(-1.5f, 0f, 0f));
        var away = WindowHarness.Luma(shadowed.Around(awayX, awayY));
        var toward = WindowHarness.Luma(shadowed.Around(towardX, towardY));
        Assert.True(away < toward * 0.6f, $"the ground beyond the box ({away}) should be in shadow, the ground before it ({toward}) lit");
        Assert.True(away > 40f, $"a shadow keeps the ambient light, was {away}");
        Assert.Equal(toward, WindowHarness.Luma(plain.Around(towardX, towardY)), 1f);
        Assert.True(WindowHarness.Luma(plain.Around(awayX, awayY)) > toward - 2f, "without shadows both sides are lit alike");
    }
}
