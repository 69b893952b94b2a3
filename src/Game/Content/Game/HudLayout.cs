using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Content.Screens;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Lays the HUD out for the window's shape. A portrait window fits the HUD's portrait sheet; a landscape one a
/// wide sheet, so the HUD's text keeps a readable share of the window's height instead of shrinking to fit a
/// portrait sheet into it, and the multiplier moves out beside the scissors.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>16:9; at 1280×720 a canvas unit is 0.53 px, against 0.375 px on the portrait sheet.</summary>
    public static readonly Vector2 LandscapeReference = new(2400f, 1350f);

    public Canvas? canvas;
    public BannerClearance? cluster;

    private int shape = -1;

    /// <summary>The window is wider than tall, as of the last layout.</summary>
    public bool IsLandscape => shape == 1;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var ui = World.Ui;
        var landscape = ui.ScreenWidth > ui.ScreenHeight ? 1 : 0;
        if (landscape == shape)
            return;
        shape = landscape;
        if (canvas is not null)
            canvas.ReferenceResolution = landscape == 1 ? LandscapeReference : UiStyle.ReferenceResolution;
        cluster?.Place(landscape == 1 ? Hud.LandscapeCluster : Hud.PortraitCluster);
    }
}
