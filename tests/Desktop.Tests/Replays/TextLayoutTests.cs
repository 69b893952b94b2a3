using SnipRun.Desktop.Replays;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Hashing;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>
/// The window lays text out with its font's metrics as it draws; headless runs use rough ones and draw nothing. A
/// run must not depend on either, or a replay of a window's run would part from it headless.
/// </summary>
public sealed class TextLayoutTests
{
    private const int Frames = 900;

    [Fact]
    public void TheRunIsTheSameWhateverTheTextMeasuresAndWhetherTheUiIsDrawn()
    {
        var path = Path.Combine(ReplayFiles.Folder, "played-by-hand.snipreplay");

        Assert.Equal(Replay(path, measurer: null), Replay(path, new WideText()));
    }

    private static uint Replay(string path, ITextMeasurer? measurer)
    {
        using var playback = ReplayPlayback.Open(path);
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        playback.Prepare(world, levelsDir: null);
        if (measurer is not null)
            world.Ui.TextMeasurer = measurer;
        playback.Load(world, measurer is null ? null : new UiLayout());
        while (world.Time.FrameCount < Frames && playback.Next(world))
            world.Step(playback.Frame.DeltaTime);
        Assert.Equal(Frames, world.Time.FrameCount);
        var hash = GameStateHash.Of(world);
        world.Shutdown();
        return hash;
    }

    /// <summary>Lays the UI out and lists what to draw each frame, as the window's renderer does.</summary>
    private sealed class UiLayout : IFrameRenderer
    {
        private readonly UiDrawList list = new();

        public void Render(World world) => world.Ui.Build(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight, list);
    }

    /// <summary>Text far wider and taller than any real font's, so anything laid out by it moves.</summary>
    private sealed class WideText : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 1.7f;

        public float LineHeight(float fontSize) => fontSize * 2.5f;
    }
}
