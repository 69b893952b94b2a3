using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Rendering;

/// <summary>The main camera's images follow the render scale; the old size's are let go; stepping makes no garbage.</summary>
public sealed class ScaledBufferTests
{
    /// <summary>Samples the image, then halves it for a second pass, as a blur does.</summary>
    private sealed class Reader : Behaviour, IPostProcess
    {
        public List<(int Width, int Height)> Seen = [];

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen.Add((source.Width, source.Height));
            var half = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
            Graphics.Blit(source, half);
            Graphics.Blit(half, destination);
            RenderTexture.ReleaseTemporary(half);
        }
    }

    private static (World World, Reader Reader) Scene()
    {
        var world = new World { Renderer = new HeadlessRenderer() };
        world.Rendering.ScreenWidth = 1280;
        world.Rendering.ScreenHeight = 720;
        using (world.Enter())
        {
            var cam = world.CreateObject("cam");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            return (world, cam.AddComponent<Reader>());
        }
    }

    [Fact]
    public void TheImageIsDrawnAtTheScaleAndTheOldSizesAreLetGo()
    {
        var (world, reader) = Scene();
        using var _ = world;
        var pool = world.Rendering.Temporaries;
        world.Step(0.02f);
        Assert.Equal((1280, 720), reader.Seen[^1]);

        foreach (var (scale, width, height) in new[] { (0.5f, 640, 360), (0.9f, 1152, 648), (1f, 1280, 720) })
        {
            world.Rendering.Buffers.ResizeBuffers(scale, scale);
            world.Step(0.02f);
            Assert.Equal((width, height), reader.Seen[^1]);
            // Only this frame's sizes remain: the picture and its half; nothing is still lent.
            Assert.Equal([(width / 2, height / 2), (width, height)], pool.All.Select(t => (t.Width, t.Height)).Order());
            Assert.Equal(0, pool.InUse);
        }
        // Width and height scale on their own.
        world.Rendering.Buffers.ResizeBuffers(0.5f, 1f);
        world.Step(0.02f);
        Assert.Equal((640, 720), reader.Seen[^1]);
    }

    [Fact]
    public void ImagesLetGoAreLentAgainAtTheNextSize()
    {
        using var world = new World();
        using var scope = world.Enter();
        var pool = world.Rendering.Temporaries;
        var old = RenderTexture.GetTemporary(640, 360);
        RenderTexture.ReleaseTemporary(old);
        pool.Trim(1280, 720);
        var freed = new List<RenderTexture>();
        pool.TakeDiscarded(freed);

        var next = RenderTexture.GetTemporary(1280, 720);

        // The same object at its new size: the backend sees the size differ and makes its storage again.
        Assert.Same(old, next);
        Assert.Equal((1280, 720), (next.Width, next.Height));
        Assert.Equal([next], pool.All);
        RenderTexture.ReleaseTemporary(next);
    }

    [Fact]
    public void FramesAllocateNothingAtAnyScaleNorWhenItStepsUpAndDown()
    {
        var (world, reader) = Scene();
        using var w = world;
        var buffers = world.Rendering.Buffers;
        float[] steps = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];
        void Frames()
        {
            foreach (var scale in steps)
            {
                buffers.ResizeBuffers(scale, scale);
                for (var i = 0; i < 3; i++)
                    world.Step(0.02f);
            }
        }

        reader.Seen.Capacity = 10_000;
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }
}
