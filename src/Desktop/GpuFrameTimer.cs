using System.Runtime.InteropServices;
using Raylib_cs;
using SnipRun.Engine.Core;

namespace SnipRun.Desktop;

/// <summary>
/// Times each frame's drawing on the GPU with OpenGL timer queries (GL_TIME_ELAPSED) and hands the times to
/// the world's frame timings. A query is read only once the GPU says its result is there, a frame or two
/// later, so the CPU never waits for it. The query calls are looked up through the platform's GL loader;
/// where they or an OpenGL 3.3 context are missing there is no timer and GPU times stay 0.
/// </summary>
internal sealed unsafe class GpuFrameTimer : IDisposable
{
    private const int TimeElapsed = 0x88BF;
    private const int QueryResult = 0x8866;
    private const int QueryResultAvailable = 0x8867;
    private const int Slots = 4;

    private readonly delegate* unmanaged<int, uint*, void> deleteQueries;
    private readonly delegate* unmanaged<int, uint, void> beginQuery;
    private readonly delegate* unmanaged<int, void> endQuery;
    private readonly delegate* unmanaged<uint, int, int*, void> getQueryObjectiv;
    private readonly delegate* unmanaged<uint, int, ulong*, void> getQueryObjectui64v;
    private readonly uint[] queries = new uint[Slots];
    private readonly int[] frames = new int[Slots];
    private readonly bool[] busy = new bool[Slots];
    private World? world;
    private int next;
    private bool open;

    private GpuFrameTimer(GlLoader gl)
    {
        var genQueries = (delegate* unmanaged<int, uint*, void>)gl.Find("glGenQueries"u8);
        deleteQueries = (delegate* unmanaged<int, uint*, void>)gl.Find("glDeleteQueries"u8);
        beginQuery = (delegate* unmanaged<int, uint, void>)gl.Find("glBeginQuery"u8);
        endQuery = (delegate* unmanaged<int, void>)gl.Find("glEndQuery"u8);
        getQueryObjectiv = (delegate* unmanaged<uint, int, int*, void>)gl.Find("glGetQueryObjectiv"u8);
        getQueryObjectui64v = (delegate* unmanaged<uint, int, ulong*, void>)gl.Find("glGetQueryObjectui64v"u8);
        if (genQueries is null || deleteQueries is null || beginQuery is null || endQuery is null
            || getQueryObjectiv is null || getQueryObjectui64v is null)
            return;
        fixed (uint* ids = queries)
            genQueries(Slots, ids);
        Available = queries[0] != 0;
    }

    private bool Available { get; }

    /// <summary>A timer for the window's current context, or null when the GPU cannot be timed.</summary>
    public static GpuFrameTimer? Create()
    {
        // Timer queries are core from OpenGL 3.3, the context raylib asks for on desktops.
        if (Rlgl.GetVersion() < GlVersion.OpenGl33 || GlLoader.Open() is not { } loader)
            return null;
        var timer = new GpuFrameTimer(loader);
        if (timer.Available)
            return timer;
        timer.Dispose();
        return null;
    }

    /// <summary>Collects the results that are in, then starts timing this frame (unless every query is still busy).</summary>
    public void Begin(World world)
    {
        this.world = world;
        // A frame that threw before its end leaves its query open: close it, or GL refuses the next one.
        End();
        Collect();
        if (busy[next])
            return;
        frames[next] = world.Time.FrameCount;
        beginQuery(TimeElapsed, queries[next]);
        open = true;
        world.Rendering.FrameTimings.ExpectGpuTime();
    }

    /// <summary>Stops timing the frame's drawing.</summary>
    public void End()
    {
        if (!open)
            return;
        endQuery(TimeElapsed);
        open = false;
        busy[next] = true;
        next = (next + 1) % Slots;
    }

    private void Collect()
    {
        for (var i = 0; i < Slots; i++)
        {
            // The oldest first: results come in the order the frames were drawn.
            var slot = (next + i) % Slots;
            if (!busy[slot])
                continue;
            int available;
            getQueryObjectiv(queries[slot], QueryResultAvailable, &available);
            if (available == 0)
                break;
            ulong nanoseconds;
            getQueryObjectui64v(queries[slot], QueryResult, &nanoseconds);
            busy[slot] = false;
            world?.Rendering.FrameTimings.ReportGpuTime(frames[slot], nanoseconds / 1e6);
        }
    }

    public void Dispose()
    {
        if (deleteQueries is null || queries[0] == 0)
            return;
        fixed (uint* ids = queries)
            deleteQueries(Slots, ids);
        Array.Clear(queries);
    }

    /// <summary>The platform's lookup of OpenGL entry points for the current context.</summary>
    private sealed class GlLoader
    {
        private readonly nint library;
        private readonly delegate* unmanaged<byte*, nint> getProcAddress;

        private GlLoader(nint library, delegate* unmanaged<byte*, nint> getProcAddress)
        {
            this.library = library;
            this.getProcAddress = getProcAddress;
        }

        public static GlLoader? Open()
        {
            (string Library, string Lookup)[] candidates = OperatingSystem.IsWindows() ? [("opengl32.dll", "wglGetProcAddress")]
                : OperatingSystem.IsMacOS() ? [("/System/Library/Frameworks/OpenGL.framework/OpenGL", "")]
                : [("libGL.so.1", "glXGetProcAddressARB"), ("libGL.so", "glXGetProcAddressARB"), ("libEGL.so.1", "eglGetProcAddress")];
            foreach (var (name, lookup) in candidates)
            {
                if (!NativeLibrary.TryLoad(name, out var library))
                    continue;
                if (lookup.Length == 0)
                    return new GlLoader(library, null);
                if (NativeLibrary.TryGetExport(library, lookup, out var address))
                    return new GlLoader(library, (delegate* unmanaged<byte*, nint>)address);
            }
            return null;
        }

        /// <summary>The entry point, or null. The name's UTF-8 literal carries its terminating zero.</summary>
        public void* Find(ReadOnlySpan<byte> name)
        {
            fixed (byte* text = name)
            {
                var address = getProcAddress is null ? 0 : getProcAddress(text);
                if (address == 0)
                    NativeLibrary.TryGetExport(library, System.Text.Encoding.ASCII.GetString(name), out address);
                return (void*)address;
            }
        }
    }
}
