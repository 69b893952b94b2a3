namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private readonly Dictionary<Type, object> serviceSlots = [];

    /// <summary>
    /// The world's one instance of <typeparamref name="T"/>, created on first use. Game-side registries keep
    /// their state here, so each world (each test) has its own and the game has one for the process.
    /// </summary>
    public T GetService<T>() where T : class, new()
    {
        if (serviceSlots.TryGetValue(typeof(T), out var service))
            return (T)service;
        var created = new T();
        serviceSlots.Add(typeof(T), created);
        return created;
    }
}
