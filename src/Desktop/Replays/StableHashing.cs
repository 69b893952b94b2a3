using System.Runtime.CompilerServices;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// Fixes the process's seed of <see cref="HashCode"/>. The physics library keeps its broad phase's pairs in a table
/// ordered by <see cref="HashCode"/>, whose seed is drawn at random for each process: the order in which contacts
/// are made, and so where falling halves end up, would then change from one run of the game to the next. With one
/// seed for every process a run plays the same in every process, which recordings and their replays rely on. The
/// seed only spreads hash tables; nothing here is exposed to input from outside, so a known seed costs nothing.
/// </summary>
internal static class StableHashing
{
    public const uint Seed = 0x5EED5EED;

    /// <summary>
    /// Call first thing in the process, before any table has hashed a key with the old seed. False when this
    /// runtime keeps its seed elsewhere: runs then stay the same only within one process.
    /// </summary>
    public static bool Apply()
    {
        try
        {
            SeedOf(default) = Seed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    /// <summary>Whether hashes are those of the fixed seed in this process.</summary>
    public static bool IsApplied
    {
        get
        {
            try
            {
                return SeedOf(default) == Seed;
            }
            catch (MissingFieldException)
            {
                return false;
            }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedOf(HashCode owner);
}
