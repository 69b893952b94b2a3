using System.Numerics;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// A full-screen copy of <see cref="Source"/> into <see cref="Destination"/> (null: the screen). With no
/// source, <see cref="Material"/> is drawn blended over the destination. <see cref="Material"/> holds the
/// values the material had when the command was recorded: a copy the frame owns, reused by later frames.
/// </summary>
public readonly record struct BlitCommand(RenderTexture? Source, RenderTexture? Destination, Material? Material);

/// <summary>How the main camera's image is smoothed along edges.</summary>
public enum AntiAliasing
{
    None,

    /// <summary>A pass over the finished image that blends across the stair-steps it finds.</summary>
    Fxaa,
}

/// <summary>
/// The world's rendering state: shader names and property ids, global shader properties, the temporary
/// texture pool, the frame's blits and the screen size.
/// </summary>
public sealed class RenderingState
{
    private readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private readonly List<string> propertyNames = [];
    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<int, float> globalFloats = [];
    private readonly Dictionary<int, Vector4> globalVectors = [];
    private readonly Dictionary<int, Texture?> globalTextures = [];
    private readonly List<BlitCommand> blits = [];
    private readonly List<Material> snapshots = [];
    private int snapshotsUsed;
    private int blitFrame = -1;
    private int syncedWidth, syncedHeight;

    public RenderingState()
    {
        foreach (var name in BuiltinShaders.All)
            RegisterShader(name);
    }

    public RenderTexturePool Temporaries { get; } = new();

    /// <summary>The fraction of the window the main camera's picture is drawn at.</summary>
    public ScalableBuffers Buffers { get; } = new();

    /// <summary>CPU and GPU times of recent frames.</summary>
    public FrameTimingCapture FrameTimings { get; } = new();

    /// <summary>Pixels of the window (or the headless stand-in), which cameras without a target fill.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Pixels across of the main camera's picture: the window's width at the buffers' width factor.</summary>
    public int BufferWidth => Buffers.ScaledWidth(ScreenWidth);

    /// <summary>Pixels down of the main camera's picture.</summary>
    public int BufferHeight => Buffers.ScaledHeight(ScreenHeight);

    /// <summary>Edge smoothing of the main camera's image; the backend may not offer every kind.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.None;

    /// <summary>Blits recorded this frame, in order; the backend runs them.</summary>
    public IReadOnlyList<BlitCommand> Blits => blits;

    internal List<Camera> ScratchCameras { get; } = [];

    /// <summary>Frame number of the recorded blits: the list starts over with each frame.</summary>
    internal int FrameOfBlits => blitFrame;

    /// <summary>
    /// Called by the renderer as a frame starts. When the picture's size changed (a new window size or a new
    /// scale) the free temporaries of every other size are let go, so nothing of the old size stays on the GPU;
    /// the backend then frees their storage (<see cref="RenderTexturePool.TakeDiscarded"/>). True when it changed.
    /// </summary>
    public bool SyncBufferSize()
    {
        var width = BufferWidth;
        var height = BufferHeight;
        if (width == syncedWidth && height == syncedHeight)
            return false;
        var first = syncedWidth == 0;
        (syncedWidth, syncedHeight) = (width, height);
        if (!first)
            Temporaries.Trim(width, height);
        return true;
    }

    public Shader RegisterShader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!shaders.TryGetValue(name, out var shader))
        {
            shader = new Shader(name);
            shaders.Add(name, shader);
        }
        return shader;
    }

    public Shader? FindShader(string name) => shaders.GetValueOrDefault(name);

    public int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (propertyIds.TryGetValue(name, out var id))
            return id;
        id = propertyNames.Count;
        propertyNames.Add(name);
        propertyIds.Add(name, id);
        return id;
    }

    public string PropertyName(int id) => propertyNames[id];

    public void SetGlobalFloat(int id, float value) => globalFloats[id] = value;

    public void SetGlobalVector(int id, Vector4 value) => globalVectors[id] = value;

    public void SetGlobalTexture(int id, Texture? value) => globalTextures[id] = value;

    public float GetGlobalFloat(int id) => globalFloats.GetValueOrDefault(id);

    public Vector4 GetGlobalVector(int id) => globalVectors.GetValueOrDefault(id);

    public Texture? GetGlobalTexture(int id) => globalTextures.GetValueOrDefault(id);

    public bool TryGetGlobalFloat(int id, out float value) => globalFloats.TryGetValue(id, out value);

    public bool TryGetGlobalVector(int id, out Vector4 value) => globalVectors.TryGetValue(id, out value);

    public bool TryGetGlobalTexture(int id, out Texture? value) => globalTextures.TryGetValue(id, out value);

    internal void RecordBlit(int frame, RenderTexture? source, RenderTexture? destination, Material? material)
    {
        if (frame != blitFrame)
        {
            ClearBlits();
            blitFrame = frame;
        }
        blits.Add(new BlitCommand(source, destination, Snapshot(material)));
    }

    /// <summary>The backend has run the recorded blits; their material copies are free for the next ones.</summary>
    public void ClearBlits()
    {
        blits.Clear();
        snapshotsUsed = 0;
    }

    // A material may change between recording and drawing (one blur material draws both directions), so
    // each command keeps a copy of the values it was recorded with.
    private Material? Snapshot(Material? material)
    {
        if (Material.IsMissing(material))
            return null;
        if (snapshotsUsed == snapshots.Count)
            snapshots.Add(new Material(material!.Shader));
        var copy = snapshots[snapshotsUsed++];
        copy.CopyFrom(material!);
        return copy;
    }
}
