namespace SnipRun.Engine.Core;

/// <summary>Remaps references that point inside a tree being copied to their copies.</summary>
public interface IReferenceRemapper
{
    /// <summary>The copy of <paramref name="reference"/> when it lies inside the copied tree, else the reference itself.</summary>
    object? Remap(object? reference);
}

/// <summary>A field value that copies itself when its component is instantiated.</summary>
public interface IInstanceCopyable
{
    object CopyForInstance(IReferenceRemapper remapper);
}

/// <summary>
/// A list of callbacks wired in scene data (persistent) or added at run time. Invoking takes the list as it
/// stands at the start of the call, so callbacks may add or remove listeners safely.
/// </summary>
public abstract class BoundEventBase<TDelegate> : IInstanceCopyable where TDelegate : Delegate
{
    private TDelegate[] persistent = [];
    private TDelegate[] runtime = [];

    /// <summary>Callbacks wired by the scene's content.</summary>
    public int PersistentCount => persistent.Length;

    public int ListenerCount => persistent.Length + runtime.Length;

    /// <summary>Wires a callback as scene data does; it is copied, retargeted, with the component.</summary>
    public void AddPersistent(TDelegate callback) => persistent = [.. persistent, callback];

    public void AddListener(TDelegate callback) => runtime = [.. runtime, callback];

    public void RemoveListener(TDelegate callback)
    {
        var i = Array.IndexOf(runtime, callback);
        if (i >= 0)
            runtime = [.. runtime.AsSpan(0, i), .. runtime.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => runtime = [];

    protected TDelegate[] Persistent => persistent;

    protected TDelegate[] Runtime => runtime;

    object IInstanceCopyable.CopyForInstance(IReferenceRemapper remapper)
    {
        var copy = (BoundEventBase<TDelegate>)MemberwiseClone();
        copy.runtime = [];
        copy.persistent = new TDelegate[persistent.Length];
        for (var i = 0; i < persistent.Length; i++)
            copy.persistent[i] = Retarget(persistent[i], remapper);
        return copy;
    }

    private static TDelegate Retarget(TDelegate callback, IReferenceRemapper remapper)
    {
        var target = callback.Target;
        var mapped = remapper.Remap(target);
        if (ReferenceEquals(mapped, target) || mapped is null)
            return callback;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, callback.Method);
    }
}

public sealed class BoundEvent : BoundEventBase<Action>
{
    public void Invoke()
    {
        var a = Persistent;
        var b = Runtime;
        for (var i = 0; i < a.Length; i++)
            a[i]();
        for (var i = 0; i < b.Length; i++)
            b[i]();
    }
}

public class BoundEvent<T> : BoundEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var a = Persistent;
        var b = Runtime;
        for (var i = 0; i < a.Length; i++)
            a[i](value);
        for (var i = 0; i < b.Length; i++)
            b[i](value);
    }
}
