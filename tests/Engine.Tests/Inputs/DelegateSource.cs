using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Tests.Inputs;

/// <summary>A source whose frame <c>n</c> (counting from 0) is whatever the delegate reports.</summary>
internal sealed class DelegateSource(Action<IInputWriter, int> fill) : IInputSource
{
    private int frame;

    public void Fill(InputState state, float unscaledDt) => fill(state.Writer, frame++);
}
