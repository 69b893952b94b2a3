using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Screens.ScreenParts;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The settings, from the menu and from the pause screen: the sound and haptics switches, reduced motion and
/// large text, and "Reset progress" behind a confirmation. The settings panel that applies the stored switches
/// lives on this screen's object from the scene's load, so a stored "sound off" holds from the first frame.
/// Esc or B closes it (or the confirmation over it). Runs in real time, as it opens over a paused run.
/// </summary>
public static class SettingsScreen
{
    public const int SortOrder = 210;
    public const int ConfirmSortOrder = 220;
    public const string ResetLabel = "Reset progress";
    public const string CloseLabel = "Close";
    public const string ConfirmLabel = "Reset";
    public const string CancelLabel = "Cancel";

    public static readonly Vector2 Size = new(900f, 1300f);
    public static readonly Vector2 ConfirmSize = new(820f, 800f);

    public sealed record Parts(
        KitPanel Panel, SettingsPanel Switches, Reset Reset, SettingsSwitch Sound, SettingsSwitch Haptics,
        SettingsSwitch ReducedMotion, SettingsSwitch LargeText, ButtonHolding ResetButton, ButtonHolding Close,
        KitPanel Confirm, ButtonHolding ConfirmReset, ButtonHolding CancelReset);

    public static Parts Build(World world, ScreenFlow flow, SettingsData? data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(flow);
        var panel = Panel(world, "Settings", Size, SortOrder, unscaled: true);
        var root = panel.Panel.SceneObject;
        var switches = root.AddComponent<SettingsPanel>();
        switches.settingsData = data;
        switches.onColor = SwitchOn;
        switches.offColor = SwitchOff;
        var reset = root.AddComponent<Reset>();

        var window = panel.Window;
        Grow(UiKit.Of(world).Title(window, "Settings", Size.X - 80f, new Vector2(0f, -70f), Top));
        var sound = Row(world, window, switches, "Sound", SettingsSwitch.Kind.Sound, 250f);
        switches.soundImage = sound.GetComponent<Image>();
        var haptics = Row(world, window, switches, "Haptics", SettingsSwitch.Kind.Haptics, 410f);
        switches.hapticImage = haptics.GetComponent<Image>();
        var motion = Row(world, window, switches, "Reduced motion", SettingsSwitch.Kind.ReducedMotion, 570f);
        switches.reducedMotionImage = motion.GetComponent<Image>();
        var large = Row(world, window, switches, "Large text", SettingsSwitch.Kind.LargeText, 730f);
        switches.largeTextImage = large.GetComponent<Image>();

        var resetButton = Stacked(world, window, ResetLabel, 720f, 130f, 930f, flow.AskReset, unscaled: true);
        resetButton.GetComponent<Image>()!.Color = Danger;
        var close = Stacked(world, window, CloseLabel, 720f, 130f, 1090f, flow.CloseSettings, unscaled: true);
        panel.Scope.DefaultFocus = sound.GetComponent<ButtonHolding>();
        panel.Scope.OnBack.AddPersistent(flow.CloseSettings);

        var confirm = Panel(world, "Confirm Reset", ConfirmSize, ConfirmSortOrder, unscaled: true);
        var box = confirm.Window;
        Line(box, "Start over?", 80f, UiStyle.Ink, Top, new Vector2(0f, -70f), ConfirmSize.X - 80f);
        var body = Line(box, "Your level, money and best score go back to the start.", 48f, Muted, Top, new Vector2(0f, -200f), ConfirmSize.X - 120f);
        body.RectTransform.SizeDelta = new Vector2(ConfirmSize.X - 120f, 200f);
        var yes = Stacked(world, box, ConfirmLabel, 560f, 130f, 430f, flow.ConfirmReset, unscaled: true);
        yes.GetComponent<Image>()!.Color = Danger;
        var no = Stacked(world, box, CancelLabel, 560f, 130f, 590f, flow.CancelReset, unscaled: true);
        // The safe answer has the keys first.
        confirm.Scope.DefaultFocus = no;
        confirm.Scope.OnBack.AddPersistent(flow.CancelReset);

        return new Parts(panel, switches, reset, Switch(sound), Switch(haptics), Switch(motion), Switch(large), resetButton, close,
            confirm, yes, no);
    }

    private static SettingsSwitch Switch(SceneObject button) => button.GetComponent<SettingsSwitch>()!;

    /// <summary>A setting's name on the left and its switch on the right, <paramref name="top"/> units below the window's top.</summary>
    private static SceneObject Row(World world, SceneObject window, SettingsPanel panel, string name, SettingsSwitch.Kind kind, float top)
    {
        Line(window, name, 56f, UiStyle.Ink, TopLeft, new Vector2(70f, -top - 10f), 500f, alignment: TextAlignment.MiddleLeft);
        var button = Button(world, window, name, new Vector2(240f, 110f), new Vector2(-70f, -top), TopRight, null, unscaled: true);
        var state = button.GetComponentInChildren<Text>(includeInactive: true)!;
        state.Value = SettingsSwitch.OnText;
        var control = button.SceneObject.AddComponent<SettingsSwitch>();
        control.panel = panel;
        control.kind = kind;
        control.state = state;
        button.onClickEvent.AddPersistent(control.Toggle);
        return button.SceneObject;
    }
}
