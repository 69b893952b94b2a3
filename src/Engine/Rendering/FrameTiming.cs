namespace SnipRun.Engine.Rendering;

/// <summary>
/// What one finished frame cost, in milliseconds: the CPU from the start of the frame until its drawing was
/// handed over, and the GPU for that drawing (0 where the GPU cannot be timed).
/// </summary>
public readonly record struct FrameTiming(int Frame, double CpuFrameTime, double GpuFrameTime);
