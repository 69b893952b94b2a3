using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// The settings screen's switches. On creation it reads every switch from the preferences and applies it, so
/// it must be created with the scene (active) for the stored choices to hold from the first frame. Each
/// switch's image shows <see cref="onColor"/> exactly when its feature is on.
/// </summary>
public sealed partial class SettingsPanel : Behaviour
{
    public SettingsData? settingsData;
    /// <summary>Opens the debug console; shown only in debug builds' settings.</summary>
    public SceneObject? debugConsoleButton;
    public Color offColor;
    public Color onColor;
    public Image? hapticImage;
    public Transform? hapticTransform;
    public Image? soundImage;
    public Transform? soundTransform;
    public AudioClip? popup;
    /// <summary>1 on, 0 off, as stored.</summary>
    public int hapticSetting;
    /// <summary>1 on, 0 off, as stored.</summary>
    public int sound;
    public bool soundMute;

    protected override void Awake()
    {
        GetPrefs();
        debugConsoleButton?.SetActive(settingsData?.debugMode == true);
    }

    /// <summary>Loads both switches (1 written for an absent one) and applies them.</summary>
    public void GetPrefs()
    {
        hapticSetting = ReadOrWriteOn(PlayerSettings.HapticKey);
        var hapticsOn = hapticSetting == 1;
        World.Haptics.Enabled = hapticsOn;
        Tint(hapticImage, hapticsOn);

        sound = ReadOrWriteOn(PlayerSettings.SoundKey);
        ApplySound(sound == 1);

        GetComfortPrefs();
    }

    public void TOGGLE_HAPTIC()
    {
        var haptics = World.Haptics;
        haptics.Enabled = !haptics.Enabled;
        hapticSetting = haptics.Enabled ? 1 : 0;
        World.Preferences.SetInt(PlayerSettings.HapticKey, hapticSetting);
        Tint(hapticImage, haptics.Enabled);
    }

    /// <summary>Flips the sound; the listener volume changes at once, so playing sounds fall silent too.</summary>
    public void TOGGLE_SOUND()
    {
        ApplySound(soundMute);
        sound = soundMute ? 0 : 1;
        World.Preferences.SetInt(PlayerSettings.SoundKey, sound);
    }

    private void ApplySound(bool on)
    {
        soundMute = !on;
        World.Audio.MasterVolume = on ? 1f : 0f;
        Tint(soundImage, on);
    }

    private int ReadOrWriteOn(string key)
    {
        var prefs = World.Preferences;
        if (prefs.HasKey(key))
            return prefs.GetInt(key);
        prefs.SetInt(key, 1);
        return 1;
    }

    private void Tint(Image? image, bool on)
    {
        if (image is not null)
            image.Color = on ? onColor : offColor;
    }
}
