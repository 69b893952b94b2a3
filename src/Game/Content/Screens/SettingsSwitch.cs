using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>One of the settings' switches: a tap flips it through the settings panel, which stores and tints it; the switch says ON or OFF as well, so the state does not hang on colour alone.</summary>
public sealed class SettingsSwitch : Behaviour
{
    public const string OnText = "ON";
    public const string OffText = "OFF";

    public enum Kind
    {
        Sound,
        Haptics,
        ReducedMotion,
        LargeText,
    }

    public SettingsPanel? panel;
    public Kind kind;
    public Text? state;

    public bool IsOn => panel is not null && kind switch
    {
        Kind.Sound => !panel.soundMute,
        Kind.Haptics => panel.hapticSetting == 1,
        Kind.ReducedMotion => panel.reducedMotion == 1,
        _ => panel.largeText == 1,
    };

    public void Toggle()
    {
        if (panel is null)
            return;
        switch (kind)
        {
            case Kind.Sound:
                panel.TOGGLE_SOUND();
                break;
            case Kind.Haptics:
                panel.TOGGLE_HAPTIC();
                break;
            case Kind.ReducedMotion:
                panel.TOGGLE_REDUCED_MOTION();
                break;
            default:
                panel.TOGGLE_LARGE_TEXT();
                break;
        }
        Refresh();
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (state is not null)
            state.Value = IsOn ? OnText : OffText;
    }
}
