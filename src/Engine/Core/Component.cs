using System.Numerics;

namespace SnipRun.Engine.Core;

/// <summary>
/// A part attached to a scene object. The life-cycle calls run in a fixed order: <see cref="Awake"/> once when
/// the component first comes alive on an active object, <see cref="OnEnable"/> after it and on every later
/// activation, <see cref="OnDisable"/> on deactivation, <see cref="OnDestroy"/> once at removal.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool DestroyCalled;

    public SceneObject SceneObject =>
        sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public int InstanceId { get; internal set; }

    /// <summary>False once destroyed or when its object is destroyed; a dead component acts as absent.</summary>
    public bool IsAlive => !Destroyed && sceneObject is not null && sceneObject.IsAlive;

    public string Name => sceneObject?.Name ?? GetType().Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True when the life-cycle considers this component running: alive, on an active object, enabled.</summary>
    public virtual bool IsActiveAndEnabled => IsAlive && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        SceneObject.Instantiate(template, parent);

    protected static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(template, position, rotation, parent);

    protected static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    protected static void Destroy(Component? component) => SceneObject.Destroy(component);

    public override string ToString() => $"{GetType().Name} on '{Name}'";

    internal void AttachTo(SceneObject owner) => sceneObject = owner;

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>A field-by-field copy for instantiation; references are remapped by the caller.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.sceneObject = null;
        copy.Awoken = false;
        copy.EnabledCalled = false;
        copy.Destroyed = false;
        copy.DestroyCalled = false;
        copy.InstanceId = 0;
        copy.ResetForCopy();
        return copy;
    }

    private protected virtual void ResetForCopy() { }
}
