namespace SnipRun.Engine.Replays;

/// <summary>
/// Everything one frame of a run was given: its delta time, whether an input source read the devices and what
/// it reported, the window's size once the frame was drawn, and whether the window had the focus.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>The frame's number in the run: the world's frame count while it ran.</summary>
    public int Number;

    /// <summary>The real delta time the frame was stepped with, before the world clamps or scales it.</summary>
    public float DeltaTime;

    /// <summary>An input source was installed: without one the world routes nothing to the UI.</summary>
    public bool HasSource;

    public readonly InputFrame Input = new();

    /// <summary>The size cameras without a target drew at (the window's, or the headless stand-in's).</summary>
    public int WindowWidth;
    public int WindowHeight;

    public bool Focused;

    /// <summary>The state before the first frame: nothing held, the window as the run began.</summary>
    public void Reset(int windowWidth, int windowHeight, bool focused)
    {
        Number = 0;
        DeltaTime = 0f;
        HasSource = false;
        Input.Reset();
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Focused = focused;
    }

    public void CopyFrom(ReplayFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Number = other.Number;
        DeltaTime = other.DeltaTime;
        HasSource = other.HasSource;
        Input.CopyFrom(other.Input);
        WindowWidth = other.WindowWidth;
        WindowHeight = other.WindowHeight;
        Focused = other.Focused;
    }
}
