using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    /// <summary>This frame's input snapshot.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where the frame's input comes from; null means nothing is pressed.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The start-of-frame step: reads <see cref="InputSource"/> into <see cref="Input"/>.</summary>
    public void UpdateInput(float unscaledDt) => Input.Update(InputSource, unscaledDt);
}
