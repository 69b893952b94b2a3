using System.Numerics;

namespace SnipRun.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created in a world (<see cref="Core.World.CreateObject"/>, or under a parent in the parent's world). Templates
/// are object trees kept out of the running scene.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    private string tag = Untagged;

    /// <summary>
    /// Creates an active object under <paramref name="parent"/>, in the parent's world, or as a root of the current
    /// world. Where a world is at hand, <see cref="Core.World.CreateObject"/> names it.
    /// </summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(parent?.World ?? World.Current, name, parent)
    {
    }

    internal SceneObject(World world, string name, SceneObject? parent)
        : this(world, name, isTemplate: parent?.IsTemplate ?? false)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        else if (World.IsHoldingActivation && !IsTemplate)
        {
            held = true;
            World.AddHeldRoot(this);
        }
        else
        {
            RefreshActive();
        }
    }

    private SceneObject(World world, string name, bool isTemplate)
    {
        ObjectDisposedException.ThrowIf(world.IsDisposed, world);
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        InstanceId = world.NextInstanceId();
        world.Register(this);
    }

    /// <summary>Creates the root of a template tree in the current world: never updated, never found, only copied.</summary>
    public static SceneObject CreateTemplate(string name) => World.Current.CreateTemplate(name);

    internal static SceneObject CreateTemplateIn(World world, string name) => new(world, name, isTemplate: true);

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public int InstanceId { get; }

    public bool IsTemplate { get; private set; }

    /// <summary>False from the moment it is destroyed; the world removes it at the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Set when the object outlives scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    internal bool TornDown { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string other) => tag == other;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.AttachTo(this);
        component.InstanceId = World.NextInstanceId();
        components.Add(component);
        World.RegisterComponent(component);
        if (activeInHierarchy)
            World.Activate(component);
        return component;
    }

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Instantiator.Copy(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Copy(template, parent, position, rotation);

    /// <summary>Copies the object that holds <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Instantiator.Copy(component.SceneObject, parent, null, null, out var map);
        _ = copy;
        return (T)map[component];
    }

    /// <summary>Marks the object and its children now; they are removed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        obj.World.ScheduleDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive)
            return;
        component.World.ScheduleDestroy(component);
    }

    public override string ToString() => Name;

    internal void MarkDead()
    {
        IsAlive = false;
        foreach (var child in Transform.ChildList)
            child.SceneObject.MarkDead();
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is not null && parent.IsTemplate && !IsTemplate)
            MarkTemplate();
        RefreshActive();
    }

    private void MarkTemplate()
    {
        IsTemplate = true;
        foreach (var child in Transform.ChildList)
            child.SceneObject.MarkTemplate();
    }

    /// <summary>
    /// Recomputes active-in-hierarchy down the tree, then runs the enable or disable calls it implies. The whole
    /// subtree changes state before any call runs, so a parent's Awake already sees its children active.
    /// </summary>
    internal void RefreshActive()
    {
        var start = World.BeginActivation();
        MarkActive(World.ActivationBatch);
        World.EndActivation(start);
    }

    /// <summary>Sets the new state on every object of the subtree that changes, adding each in hierarchy order.</summary>
    internal void MarkActive(List<SceneObject> changed)
    {
        var parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        var now = IsAlive && !IsTemplate && !held && activeSelf && parentActive;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.MarkActive(changed);
    }

    /// <summary>
    /// Runs the calls that match the state the object is in now: a call made earlier in the batch may have
    /// flipped it back, and the calls skip what has already run, so a repeat does nothing.
    /// </summary>
    internal void RunActivationCalls()
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (activeInHierarchy)
                World.Activate(components[i]);
            else
                World.Deactivate(components[i]);
        }
    }
}

public sealed partial class SceneObject
{
    private bool held;

    /// <summary>A copy under construction: inactive until <see cref="ReleaseHold"/>.</summary>
    internal static SceneObject CreateHeld(SceneObject source)
    {
        var copy = new SceneObject(source.World, source.Name, isTemplate: false)
        {
            held = true,
            tag = source.tag,
            layer = source.layer,
            activeSelf = source.activeSelf,
        };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        return copy;
    }

    internal void ReleaseHold()
    {
        ClearHold();
        RefreshActive();
    }

    internal void ClearHold()
    {
        held = false;
        foreach (var child in Transform.ChildList)
            child.SceneObject.ClearHold();
    }
}
