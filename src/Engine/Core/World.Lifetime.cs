namespace SnipRun.Engine.Core;

/// <summary>
/// A world is current on a thread only inside a scope (<see cref="Enter"/>), which makes the previous one current
/// again when it ends. Disposing releases the native physics memory; a disposed world cannot be entered or stepped.
/// </summary>
public sealed partial class World : IDisposable
{
    // The worlds entered on this thread, innermost last. A disposed world stays in place until its scope ends
    // and is skipped when the current world is worked out.
    [ThreadStatic] private static List<World>? entered;
    [ThreadStatic] private static World? current;

    private bool disposed;

    /// <summary>The ambient world of this thread: the one the innermost open scope entered.</summary>
    public static World Current =>
        current ?? throw new InvalidOperationException("No world is current on this thread: use world.Enter() first.");

    /// <summary>The ambient world, or null when no scope is open on this thread.</summary>
    public static World? CurrentOrNull => current;

    public bool IsDisposed => disposed;

    /// <summary>
    /// Makes this world current on the calling thread until the returned scope ends: <c>using (world.Enter())</c>.
    /// Entering the world that is already current changes nothing and costs nothing.
    /// </summary>
    public Scope Enter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return EnterUnchecked();
    }

    /// <summary>
    /// Releases the physics and its native memory. The world cannot be entered or stepped afterwards; if it was
    /// current, the world entered before it is current again.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        physics?.Dispose();
        if (current == this)
            current = InnermostLive(entered, entered!.Count);
    }

    /// <summary>Life-cycle calls run with their own world current, whoever caused them.</summary>
    private Scope EnterUnchecked()
    {
        if (current == this)
            return default;
        var stack = entered ??= new List<World>(4);
        stack.Add(this);
        current = this;
        return new Scope(this, stack.Count - 1);
    }

    private static World? InnermostLive(List<World>? stack, int count)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (!stack![i].disposed)
                return stack[i];
        }
        return null;
    }

    /// <summary>An entered world; ending it makes the previous world current again. Ending an outer scope ends the inner ones.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? world;
        private readonly int depth;

        internal Scope(World world, int depth)
        {
            this.world = world;
            this.depth = depth;
        }

        public void Dispose()
        {
            var stack = entered;
            if (world is null || stack is null || depth >= stack.Count || stack[depth] != world)
                return;
            stack.RemoveRange(depth, stack.Count - depth);
            current = InnermostLive(stack, depth);
        }
    }
}
