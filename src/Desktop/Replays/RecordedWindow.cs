using SnipRun.Engine.Core;
using SnipRun.Engine.Replays;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// Gives a replayed frame the window size it was recorded with, at the point of the frame where the window's
/// renderer sets it (while drawing), so cameras and whatever reads their size see what the recorded run saw, in a
/// window of any size or headless. Draws through the real renderer when there is one.
/// </summary>
internal sealed class RecordedWindow(IFrameRenderer? inner, ReplayFrame frame) : IFrameRenderer
{
    public void Render(World world)
    {
        inner?.Render(world);
        world.Rendering.ScreenWidth = frame.WindowWidth;
        world.Rendering.ScreenHeight = frame.WindowHeight;
    }
}
