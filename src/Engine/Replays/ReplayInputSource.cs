using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Replays;

/// <summary>
/// Plays recorded input back through the path every source takes: each frame it reports <see cref="Frame"/>'s
/// input, which the replay moves on before each step. A shadow source (an autopilot that played the recorded run)
/// may run alongside on an input state of its own: it sees the same world and so keeps the same counts, while
/// what it reports goes nowhere.
/// </summary>
public sealed class ReplayInputSource(ReplayFrame frame, IInputSource? shadow = null) : IInputSource
{
    private readonly InputState? shadowState = shadow is null ? null : new InputState();

    public ReplayFrame Frame { get; } = frame ?? throw new ArgumentNullException(nameof(frame));

    public IInputSource? Shadow { get; } = shadow;

    public void Fill(InputState state, float unscaledDt)
    {
        ArgumentNullException.ThrowIfNull(state);
        shadowState?.Update(Shadow, unscaledDt);
        Frame.Input.WriteTo(state.Writer);
        // The window's focus is the frame's: a run whose window went to the background paused there.
        state.Writer.SetFocused(Frame.Focused);
    }
}
