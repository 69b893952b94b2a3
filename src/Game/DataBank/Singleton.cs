using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> returns the cached component, else the first
/// active T in the scene, else a new object named after T carrying a new T. The cache is per world and per T;
/// nothing stops a second T from existing, <see cref="Instance"/> just keeps returning the cached one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var slot = world.GetService<InstanceSlot<T>>();
            if (slot.m_instance is { IsAlive: true } cached)
                return cached;
            var instance = world.FindFirstActive<T>()
                ?? world.CreateObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
            slot.m_instance = instance;
            return instance;
        }
    }
}

/// <summary>A component that a lookup initialises when it first finds it.</summary>
public abstract class InitializableComponent : Behaviour
{
    public virtual void Initialize() { }
}

/// <summary>
/// Like <see cref="Singleton{T}"/>, but never creates a component: <see cref="Instance"/> is null when the scene
/// has no active T. A component found for the first time is initialised before it is returned.
/// </summary>
public abstract class InitializableSingleton<T> : InitializableComponent where T : InitializableComponent
{
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var slot = world.GetService<InstanceSlot<T>>();
            if (slot.m_instance is { IsAlive: true } cached)
                return cached;
            var found = world.FindFirstActive<T>();
            if (found is null)
                return null;
            found.Initialize();
            slot.m_instance = found;
            return found;
        }
    }
}

/// <summary>The world's cached instance of one component type.</summary>
internal sealed class InstanceSlot<T> where T : Component
{
    public T? m_instance;
}
