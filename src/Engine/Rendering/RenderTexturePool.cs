namespace SnipRun.Engine.Rendering;

/// <summary>
/// Temporary render textures: released ones are lent again for the same size and format, so a steady frame
/// makes none. Counts are kept for tests.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> free = [];
    private readonly List<RenderTexture> all = [];
    private readonly List<RenderTexture> discarded = [];
    private readonly List<RenderTexture> spare = [];

    public int Taken { get; private set; }

    public int Released { get; private set; }

    public int Created { get; private set; }

    /// <summary>Textures lent and not yet returned.</summary>
    public int InUse => Taken - Released;

    /// <summary>Every texture the pool made; the backend keeps GPU storage for them.</summary>
    public IReadOnlyList<RenderTexture> All => all;

    public RenderTexture Get(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Taken++;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var candidate = free[i];
            if (candidate.Width == width && candidate.Height == height && candidate.Format == format)
            {
                free.RemoveAt(i);
                candidate.IsTemporaryInUse = true;
                return candidate;
            }
        }
        Created++;
        var texture = TakeSpare(width, height, format) ?? new RenderTexture(width, height, format) { FromPool = true, Name = "Temporary" };
        texture.IsTemporaryInUse = true;
        all.Add(texture);
        return texture;
    }

    public void Release(RenderTexture? texture)
    {
        if (texture is null)
            return;
        if (!texture.FromPool || !texture.IsTemporaryInUse)
            throw new InvalidOperationException($"'{texture.Name}' ({texture.Width}x{texture.Height}) is not a temporary texture in use.");
        texture.IsTemporaryInUse = false;
        Released++;
        free.Add(texture);
    }

    /// <summary>
    /// Drops the free textures whose size differs from <paramref name="width"/> × <paramref name="height"/>: after
    /// the window changes size, the old size's images would otherwise stay in the pool, and on the GPU, for good.
    /// Textures still lent out are kept. The dropped ones wait in <see cref="TakeDiscarded"/> for the backend.
    /// </summary>
    public int Trim(int width, int height)
    {
        var dropped = 0;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var texture = free[i];
            if (texture.Width == width && texture.Height == height)
                continue;
            free.RemoveAt(i);
            all.Remove(texture);
            discarded.Add(texture);
            dropped++;
        }
        return dropped;
    }

    /// <summary>
    /// Textures the pool no longer holds, for the backend to free their storage now; the list empties as it is
    /// read. The objects themselves are kept, to be lent again at whatever size is asked for next, so stepping
    /// between sizes makes no garbage.
    /// </summary>
    public void TakeDiscarded(List<RenderTexture> into)
    {
        into.AddRange(discarded);
        spare.AddRange(discarded);
        discarded.Clear();
    }

    private RenderTexture? TakeSpare(int width, int height, RenderTextureFormat format)
    {
        for (var i = spare.Count - 1; i >= 0; i--)
        {
            var texture = spare[i];
            if (texture.Format != format)
                continue;
            spare.RemoveAt(i);
            texture.Resize(width, height);
            return texture;
        }
        return null;
    }

    public void ResetCounts()
    {
        Taken = Released = Created = 0;
    }
}
