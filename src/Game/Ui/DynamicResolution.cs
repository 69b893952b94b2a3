using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// A diagnostic: "Fire1" lowers the render scale a step, "Fire2" raises it, and the label shows the chosen
/// scale, the picture's size, the scale the renderer applied and the latest GPU and CPU frame times (ms). It
/// never changes the scale by itself. The report is written into a reused buffer; the label makes a string
/// only when the characters changed.
/// </summary>
public sealed class DynamicResolution : Behaviour
{
    private const int kNumFrameTimings = 2;

    public Text? screenText;
    public FrameTiming[] frameTimings = new FrameTiming[3];
    public float maxResolutionWidthScale = 1f;
    public float maxResolutionHeightScale = 1f;
    public float minResolutionWidthScale = 0.5f;
    public float minResolutionHeightScale = 0.5f;
    public float scaleWidthIncrement = 0.1f;
    public float scaleHeightIncrement = 0.1f;

    private readonly char[] report = new char[160];
    private int written;
    private float m_widthScale = 1f;
    private float m_heightScale = 1f;
    private uint m_frameCount;
    private double m_gpuFrameTime;
    private double m_cpuFrameTime;

    public float WidthScale => m_widthScale;

    public float HeightScale => m_heightScale;

    public double GpuFrameTime => m_gpuFrameTime;

    public double CpuFrameTime => m_cpuFrameTime;

    protected override void Start()
    {
        // A run may start below full scale (--render-scale): the steps go from the scale in effect.
        var buffers = World.Rendering.Buffers;
        m_widthScale = buffers.WidthScaleFactor;
        m_heightScale = buffers.HeightScaleFactor;
        Write(full: false);
    }

    protected override void Update()
    {
        var widthBefore = m_widthScale;
        var heightBefore = m_heightScale;
        if (Input.GetButtonDown(ButtonNames.Fire1))
        {
            m_heightScale = MathF.Max(minResolutionHeightScale, m_heightScale - scaleHeightIncrement);
            m_widthScale = MathF.Max(minResolutionWidthScale, m_widthScale - scaleWidthIncrement);
        }
        if (Input.GetButtonDown(ButtonNames.Fire2))
        {
            m_heightScale = MathF.Min(maxResolutionHeightScale, m_heightScale + scaleHeightIncrement);
            m_widthScale = MathF.Min(maxResolutionWidthScale, m_widthScale + scaleWidthIncrement);
        }
        if (m_widthScale != widthBefore || m_heightScale != heightBefore)
            World.Rendering.Buffers.ResizeBuffers(m_widthScale, m_heightScale);
        DetermineResolution();
        Write(full: true);
    }

    private void DetermineResolution()
    {
        m_frameCount++;
        if (m_frameCount <= kNumFrameTimings)
            return;
        var timings = World.Rendering.FrameTimings;
        timings.CaptureFrameTimings();
        var got = timings.GetLatestTimings(kNumFrameTimings, frameTimings);
        if (got < kNumFrameTimings)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Skipping frame {0}, didn't get enough frame timings.", m_frameCount));
            return;
        }
        m_gpuFrameTime = frameTimings[0].GpuFrameTime;
        m_cpuFrameTime = frameTimings[0].CpuFrameTime;
    }

    private void Write(bool full)
    {
        if (screenText is null)
            return;
        var rendering = World.Rendering;
        var buffers = rendering.Buffers;
        written = 0;
        Add("Scale: ");
        Add(m_widthScale);
        Add("x");
        Add(m_heightScale);
        Add("\nResolution: ");
        Add(rendering.BufferWidth);
        Add("x");
        Add(rendering.BufferHeight);
        Add("\n");
        if (full)
        {
            Add("ScaleFactor: ");
            Add(buffers.WidthScaleFactor);
            Add("x");
            Add(buffers.HeightScaleFactor);
            Add("\nGPU: ");
            Add(m_gpuFrameTime);
            Add(" CPU: ");
            Add(m_cpuFrameTime);
        }
        screenText.SetText(report.AsSpan(0, written));
    }

    // The report is built in a fixed buffer: numbers in the invariant culture, fractions with three decimals.
    private void Add(string value)
    {
        var n = Math.Min(value.Length, report.Length - written);
        value.AsSpan(0, n).CopyTo(report.AsSpan(written));
        written += n;
    }

    private void Add(double value)
    {
        if (value.TryFormat(report.AsSpan(written), out var n, "F3", CultureInfo.InvariantCulture))
            written += n;
    }

    private void Add(int value)
    {
        if (value.TryFormat(report.AsSpan(written), out var n, default, CultureInfo.InvariantCulture))
            written += n;
    }
}
