using SnipRun.Engine.Audio;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Haptics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Core;

/// <summary>
/// Owns every piece of engine state: objects, time, input, tweens, preferences, registries, log.
/// Static accessors elsewhere read the ambient <see cref="Current"/> world, which is whatever world the
/// innermost open <see cref="Enter"/> scope names, so each test can build its own.
/// </summary>
public sealed partial class World
{
    private UiSystem? ui;

    public Logger Logger { get; } = new();

    public AudioService Audio { get; } = new();

    public HapticsService Haptics { get; } = new();

    public TweenEngine Tweens { get; } = new();

    /// <summary>The player's preferences; in memory only until the host installs a file-backed store.</summary>
    public Preferences Preferences { get; set; } = new(new MemoryPreferencesStore());

    /// <summary>Global shader properties, temporary textures, the frame's blits and shader names.</summary>
    public RenderingState Rendering { get; } = new();

    /// <summary>Screen size, UI layout, pointer routing and the UI draw list of this world.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>This frame's input snapshot.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where the frame's input comes from; null means nothing is pressed.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The start-of-frame step: reads <see cref="InputSource"/> into <see cref="Input"/>.</summary>
    public void UpdateInput(float unscaledDt) => Input.Update(InputSource, unscaledDt);
}
