/*
 * Builds the pause panel and wires its buttons to the ScreenFlow, but leaves opening and closing
 * it to PauseControl, which GameScreens hands the returned panel.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Screens.ScreenParts;

namespace SnipRun.Game.Content.Screens;

/// <summary>The pause screen, shown while time stands still (it runs in real time): Resume, Restart level, Settings, Menu; Esc resumes.</summary>
public static class PauseScreen
{
    /// <summary>Over the transition's cover, so a pause during a transition still shows.</summary>
    public const int SortOrder = 200;
    /// <summary>
    /// ScreenButtons.Find matches these labels exactly, through the object's name: "Resume" is
    /// sought as "Resume Button".
    /// </summary>
    public const string ResumeLabel = "Resume";
    public const string RestartLabel = "Restart level";
    public const string SettingsLabel = "Settings";
    public const string MenuLabel = "Menu";

    public static readonly Vector2 Size = new(860f, 1000f);

    public sealed record Parts(KitPanel Panel, ButtonHolding Resume, ButtonHolding Restart, ButtonHolding Settings, ButtonHolding Menu);

    public static Parts Build(World world, ScreenFlow flow)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(flow);
        var panel = Panel(world, "Pause", Size, SortOrder, unscaled: true);
        var window = panel.Window;
        Grow(UiKit.Of(world).Title(window, "Paused", Size.X - 80f, new Vector2(0f, -70f), Top));
        // Height, then distance from the top: 250 + 170 ends at 420, 50 above Restart at 470; the
        // later rows step by 150.
        var resume = Stacked(world, window, ResumeLabel, 720f, 170f, 250f, flow.Resume, main: true, unscaled: true);
        var restart = Stacked(world, window, RestartLabel, 720f, 130f, 470f, flow.Restart, unscaled: true);
        // Opens over this panel, which stays open beneath; resuming closes both.
        var settings = Stacked(world, window, SettingsLabel, 720f, 130f, 620f, flow.OpenSettings, unscaled: true);
        var menu = Stacked(world, window, MenuLabel, 720f, 130f, 770f, flow.PauseToMenu, unscaled: true);
        panel.Scope.DefaultFocus = resume;
        // Esc resumes only through this: PauseControl ignores the pause key in a frame where
        // Cancel is pressed too.
        panel.Scope.OnBack.AddPersistent(flow.Resume);
        return new Parts(panel, resume, restart, settings, menu);
    }
}
