/*
 * Feeds hand-made menu samples through InputState.Update and checks which named buttons go down
 * and whether the pointer counts as synthetic. The nested Source stands in for the devices: its
 * Fill writes the pointer flag first, then maps the sample through the same writer. Each test
 * builds a new InputState, so no button carries over between cases.
 */
using SnipRun.Desktop.Input;
using SnipRun.Engine.Inputs;

namespace SnipRun.Desktop.Tests.Input;

public sealed class MenuInputTests
{
    private sealed class Source(MenuSample sample, bool steering) : IInputSource
    {
        public void Fill(InputState state, float unscaledDt)
        {
            state.Writer.SetPointer(steering, default);
            MenuInput.Map(state.Writer, sample, steering);
        }
    }

    [Theory]
    [InlineData(true, false, false, false, false, ButtonNames.NavigateUp)]
    [InlineData(false, true, false, false, false, ButtonNames.NavigateDown)]
    [InlineData(false, false, true, false, false, ButtonNames.NavigateLeft)]
    [InlineData(false, false, false, true, false, ButtonNames.NavigateRight)]
    [InlineData(false, false, false, false, true, ButtonNames.Pause)]
    public void EachMenuControlHoldsItsOwnButtonOnly(bool up, bool down, bool left, bool right, bool pause, string expected)
    {
        var state = new InputState();

        state.Update(new Source(new MenuSample(up, down, left, right, pause), steering: false), 1f / 60f);

        string[] names = [ButtonNames.NavigateUp, ButtonNames.NavigateDown, ButtonNames.NavigateLeft, ButtonNames.NavigateRight, ButtonNames.Pause];
        // Comparing the filtered list with one expected name fails on a missing button and on an
        // extra one alike.
        Assert.Equal([expected], names.Where(state.GetButtonDown).ToArray());
        Assert.False(state.PointerIsSynthetic);
    }

    [Fact]
    public void TheSteeringDragsPointerIsMarkedAsAStandInForThatFrameOnly()
    {
        var state = new InputState();

        state.Update(new Source(default, steering: true), 1f / 60f);
        var steered = state.PointerIsSynthetic;
        // Updating the same state again shows that the flag does not linger, so the first frame's
        // value is copied before this call.
        state.Update(new Source(default, steering: false), 1f / 60f);

        Assert.True(steered);
        Assert.False(state.PointerIsSynthetic);
    }
}
