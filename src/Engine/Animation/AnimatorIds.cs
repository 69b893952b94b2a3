namespace SnipRun.Engine.Animation;

/// <summary>
/// Ids of state-machine parameters and triggers, computed from their names: a 32-bit FNV-1a hash of the name's
/// UTF-16 code units, so an id is the same on every run and machine and can be kept in a field at construction
/// (<c>static readonly int Open = AnimatorIds.Of("Open")</c>). Hashing allocates nothing.
/// </summary>
public static class AnimatorIds
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Of(name.AsSpan());
    }

    public static int Of(ReadOnlySpan<char> name)
    {
        var hash = OffsetBasis;
        foreach (var c in name)
        {
            hash = (hash ^ (byte)c) * Prime;
            hash = (hash ^ (byte)(c >> 8)) * Prime;
        }
        return unchecked((int)hash);
    }
}
