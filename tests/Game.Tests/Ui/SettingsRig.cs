/*
 * Builds the settings scene used by the settings tests and the reset tests, either directly
 * through Build or as a registered scene that the world loads by name. Both ways end in BuildHeld,
 * which puts the manager, panel and reset on one root object and wires the images and the debug
 * button. After a load or reload, Current finds the new components. The remaining helpers prepare
 * stored values and read back tints and volume.
 */
using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Tests.Ui;

/// <summary>A settings scene as a screen would hold it: the manager, the panel with its four switch images.</summary>
internal sealed class SettingsRig
{
    public const string SceneName = "settings";

    /// <summary>
    /// The tint checks compare with these two exactly, so an image that was never tinted is neither
    /// on nor off.
    /// </summary>
    public static readonly Color On = new(0.3f, 0.85f, 0.4f);
    public static readonly Color Off = new(0.55f, 0.55f, 0.6f);

    public required SettingsManager Manager { get; init; }
    public required SettingsPanel Panel { get; init; }
    public required Reset Reset { get; init; }
    public required SceneObject DebugButton { get; init; }

    /// <summary>
    /// Wraps each integer as a preference value under ordinal keys. A key given twice throws, as
    /// ToDictionary does not accept duplicates.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Stored(params (string Key, int Value)[] values) =>
        values.ToDictionary(v => v.Key, v => PreferenceValue.Of(v.Value), StringComparer.Ordinal);

    /// <summary>Builds the rig in <paramref name="world"/>, with its fields set before anything wakes.</summary>
    public static SettingsRig Build(World world, SettingsData? data = null)
    {
        // Without data the rig runs on the defaults of SettingsData.
        data ??= DataAsset.Create<SettingsData>("Settings");
        using (world.HoldActivation())
            return BuildHeld(world, data);
    }

    /// <summary>Registers the rig as the active scene, so that resets and reloads rebuild it.</summary>
    public static void Register(World world, SettingsData data) =>
        world.Scenes.Register(SceneName, w => BuildHeld(w, data));

    /// <summary>
    /// Needs an active rig: without a panel, reading its debug button throws, whereas a missing
    /// manager or reset comes back as null.
    /// </summary>
    public static SettingsRig Current(World world) => new()
    {
        Manager = world.FindFirstActive<SettingsManager>()!,
        Panel = world.FindFirstActive<SettingsPanel>()!,
        Reset = world.FindFirstActive<Reset>()!,
        DebugButton = world.FindFirstActive<SettingsPanel>()!.debugConsoleButton!,
    };

    public static bool IsOn(Image image) => image.Color == On;

    public static bool IsOff(Image image) => image.Color == Off;

    /// <summary>
    /// Works only in a world whose audio backend is the recording one; the cast throws otherwise.
    /// </summary>
    public static float ListenerVolume(World world) => ((RecordingAudioBackend)world.Audio.Backend).MasterVolume;

    /// <summary>
    /// Takes no activation hold itself. Build wraps the call in one, so that the components do not
    /// wake before their data, colours and images are assigned.
    /// </summary>
    private static SettingsRig BuildHeld(World world, SettingsData data)
    {
        var root = world.CreateObject("Settings");
        var manager = root.AddComponent<SettingsManager>();
        manager.settingsData = data;
        var panel = root.AddComponent<SettingsPanel>();
        panel.settingsData = data;
        panel.onColor = On;
        panel.offColor = Off;
        panel.hapticImage = Switch(root, "Haptic");
        panel.soundImage = Switch(root, "Sound");
        panel.reducedMotionImage = Switch(root, "Reduced Motion");
        panel.largeTextImage = Switch(root, "Large Text");
        // A bare object is enough, as the tests look only at whether it is active.
        var button = new SceneObject("Debug Console", root);
        panel.debugConsoleButton = button;
        var reset = root.AddComponent<Reset>();
        return new SettingsRig { Manager = manager, Panel = panel, Reset = reset, DebugButton = button };
    }

    private static Image Switch(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<Image>();
}
