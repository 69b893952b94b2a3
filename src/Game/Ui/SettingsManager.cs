using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>On creation: notes whether this is the game's first launch, then applies the build's frame rate.</summary>
public sealed class SettingsManager : Behaviour
{
    public const string FirstStartKey = "FirstStart";

    public SettingsData? settingsData;
    /// <summary>This launch is the first one on this installation.</summary>
    public bool firstStart;

    protected override void Awake()
    {
        RecordFirstLaunch();
        ApplyFrameRate();
    }

    /// <summary>Sets the world clock's target frame rate from <see cref="settingsData"/>; call again after editing it.</summary>
    public void ApplyFrameRate()
    {
        if (settingsData is not null)
            World.Time.TargetFrameRate = settingsData.FrameRate;
    }

    private void RecordFirstLaunch()
    {
        var prefs = World.Preferences;
        firstStart = !prefs.HasKey(FirstStartKey);
        if (firstStart)
            prefs.SetInt(FirstStartKey, 1);
    }
}
