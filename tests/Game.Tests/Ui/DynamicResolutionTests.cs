using System.Text.RegularExpressions;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

public sealed class DynamicResolutionTests
{
    /// <summary>One frame per character: D taps "Fire1", U taps "Fire2", B taps both, anything else neither.</summary>
    private sealed class Taps(string frames) : IInputSource
    {
        private int frame;

        public void Fill(InputState state, float unscaledDt)
        {
            IInputWriter writer = state;
            writer.SetScreenSize(540, 960);
            var c = frame < frames.Length ? frames[frame] : '.';
            frame++;
            if (c is 'D' or 'B')
                writer.AddButtonEdges(ButtonNames.Fire1, 1, 1);
            if (c is 'U' or 'B')
                writer.AddButtonEdges(ButtonNames.Fire2, 1, 1);
        }
    }

    /// <summary>A backend whose GPU times arrive two frames late, as timer queries read without waiting do.</summary>
    private sealed class LateGpu : IFrameRenderer
    {
        public void Render(World world)
        {
            var timings = world.Rendering.FrameTimings;
            timings.ExpectGpuTime();
            var frame = world.Time.FrameCount;
            if (frame > 2)
                timings.ReportGpuTime(frame - 2, 10.0 + frame - 2);
        }
    }

    /// <summary>Reads the label before the diagnostic's first Update: what its Start wrote.</summary>
    private sealed class FirstText : Behaviour
    {
        public Text? label;
        public string? seen;

        protected override void Update() => seen ??= label!.Value;
    }

    private static (World World, DynamicResolution Diagnostic, Text Label) Rig(string taps, IFrameRenderer? renderer = null, bool probe = false)
    {
        var world = TestWorlds.Quiet();
        world.InputSource = new Taps(taps);
        world.Renderer = renderer;
        using (world.Enter())
        {
            var label = world.CreateObject("report").AddComponent<Text>();
            // Made before the diagnostic, so its Update runs first.
            if (probe)
                world.CreateObject("probe").AddComponent<FirstText>().label = label;
            var diagnostic = world.CreateObject("diagnostic").AddComponent<DynamicResolution>();
            diagnostic.screenText = label;
            return (world, diagnostic, label);
        }
    }

    [Theory]
    [InlineData("D", 0.9f, 1)]
    [InlineData("U", 1f, 0)]                 // already at the top: nothing to resize
    [InlineData("DDDDD", 0.5f, 5)]
    [InlineData("DDDDDDD", 0.5f, 5)]         // held at the bottom
    [InlineData("DDDDDUUUUU", 1f, 10)]
    [InlineData("B", 1f, 0)]                 // down, then up, in one frame: back where it was
    [InlineData("DDB", 0.8f, 2)]
    public void TapsStepTheScaleBetweenItsBoundsAndResizeOnlyOnAChange(string taps, float expected, int resizes)
    {
        var (world, diagnostic, _) = Rig(taps);
        using var _w = world;
        for (var i = 0; i < taps.Length; i++)
            world.Step(0.02f);

        var buffers = world.Rendering.Buffers;
        Assert.Equal(expected, diagnostic.WidthScale, 4);
        Assert.Equal(expected, diagnostic.HeightScale, 4);
        Assert.Equal((diagnostic.WidthScale, diagnostic.HeightScale), (buffers.WidthScaleFactor, buffers.HeightScaleFactor));
        Assert.Equal(resizes, buffers.Resizes);
    }

    [Fact]
    public void TheReportShowsScaleSizeAppliedFactorAndTimesAsWritten()
    {
        var (world, diagnostic, label) = Rig("..D", probe: true);
        using var _w = world;
        FirstText probe;
        using (world.Enter())
            probe = world.FindFirstActive<FirstText>()!;
        world.Step(0.02f);
        Assert.Equal("Scale: 1.000x1.000\nResolution: 540x960\n", probe.seen);
        // The first two frames take no timings: the times read 0.
        Assert.Equal("Scale: 1.000x1.000\nResolution: 540x960\nScaleFactor: 1.000x1.000\nGPU: 0.000 CPU: 0.000", label.Value);
        world.Step(0.02f);
        Assert.EndsWith("GPU: 0.000 CPU: 0.000", label.Value);

        world.Step(0.02f);
        var report = Regex.Match(label.Value, @"^Scale: 0\.900x0\.900\nResolution: 486x864\nScaleFactor: 0\.900x0\.900\nGPU: 0\.000 CPU: (\d+\.\d{3})$");
        Assert.True(report.Success, label.Value);
        // Without a GPU timer the CPU time is still measured, and the GPU's reads 0.
        Assert.True(diagnostic.CpuFrameTime > 0, label.Value);
        Assert.Equal(0, diagnostic.GpuFrameTime);
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void FramesWithFewerThanTwoTimingsAreSkippedAndKeepThePreviousTimes()
    {
        var (world, diagnostic, label) = Rig("", new LateGpu());
        using var _w = world;
        for (var i = 0; i < 4; i++)
            world.Step(0.02f);

        Assert.Equal(
            ["Skipping frame 3, didn't get enough frame timings.", "Skipping frame 4, didn't get enough frame timings."],
            world.Logger.Entries.Select(e => e.Message));
        Assert.EndsWith("GPU: 0.000 CPU: 0.000", label.Value);

        // Frame 2's GPU time came in while frame 4 was drawn: frames 1 and 2 are whole, the latest first.
        world.Step(0.02f);
        Assert.Equal(12.0, diagnostic.GpuFrameTime);
        Assert.Contains("GPU: 12.000 CPU: ", label.Value);
        Assert.Equal(2, world.Logger.Entries.Count);
    }

    [Fact]
    public void TheStepsStartFromTheScaleTheRunStartedAt()
    {
        var (world, diagnostic, label) = Rig("..U");
        using var _w = world;
        world.Rendering.Buffers.ResizeBuffers(0.5f, 0.5f);
        for (var i = 0; i < 3; i++)
            world.Step(0.02f);

        Assert.Equal(0.6f, diagnostic.WidthScale, 4);
        Assert.StartsWith("Scale: 0.600x0.600\nResolution: 324x576\nScaleFactor: 0.600x0.600\n", label.Value);
    }
}
