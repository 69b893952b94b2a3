using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Ui;

// The comfort switches: reduced motion and large text, off unless the player turns them on. Stored like the
// others (1 on; anything else off) and published as shared bool values for listeners.
public sealed partial class SettingsPanel
{
    public Image? reducedMotionImage;
    public Image? largeTextImage;
    /// <summary>1 on, 0 off, as stored.</summary>
    public int reducedMotion;
    /// <summary>1 on, 0 off, as stored.</summary>
    public int largeText;

    public void TOGGLE_REDUCED_MOTION() =>
        reducedMotion = Flip(PlayerSettings.ReducedMotionKey, reducedMotion, reducedMotionImage, PlayerSettings.ReducedMotionValue);

    public void TOGGLE_LARGE_TEXT() =>
        largeText = Flip(PlayerSettings.LargeTextKey, largeText, largeTextImage, PlayerSettings.LargeTextValue);

    private void GetComfortPrefs()
    {
        reducedMotion = ReadOrWriteOff(PlayerSettings.ReducedMotionKey);
        Apply(reducedMotion == 1, reducedMotionImage, PlayerSettings.ReducedMotionValue);
        largeText = ReadOrWriteOff(PlayerSettings.LargeTextKey);
        Apply(largeText == 1, largeTextImage, PlayerSettings.LargeTextValue);
    }

    private int Flip(string key, int current, Image? image, string valueName)
    {
        var next = current == 1 ? 0 : 1;
        World.Preferences.SetInt(key, next);
        Apply(next == 1, image, valueName);
        return next;
    }

    private void Apply(bool on, Image? image, string valueName)
    {
        Tint(image, on);
        DataProvider<bool>.SetValue(valueName, on);
    }

    private int ReadOrWriteOff(string key)
    {
        var prefs = World.Preferences;
        if (prefs.HasKey(key))
            return prefs.GetInt(key);
        prefs.SetInt(key, 0);
        return 0;
    }
}
