/*
 * Keeps the world's objects and behaviours and drives their life cycle from registration to
 * removal. RegisterComponent files behaviours into one list per frame hook they override, and
 * Activate and Deactivate pair the wake, enable and disable calls and queue first starts.
 * Destruction has two stages: ScheduleDestroy marks and queues, then FlushDestroyed tears down and
 * Compact drops the dead entries. Until then dead entries stay in the lists, so code that walks
 * them has to check IsAlive. Life-cycle calls made here go through Guard, so one failing component
 * doesn't stop the rest.
 */
using System.Reflection;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// Bits combine: a type overriding Update and FixedUpdate gets 1 | 4 = 5 and joins both lists.
    /// </summary>
    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Compact removes by liveness alone, so whatever should go must be marked dead first.
    /// </summary>
    private static readonly Predicate<SceneObject> IsDeadObject = static o => !o.IsAlive;
    private static readonly Predicate<Behaviour> IsDeadBehaviour = static b => !b.IsAlive;

    private readonly List<SceneObject> objects = [];
    private readonly List<Behaviour> updaters = [];
    private readonly List<Behaviour> lateUpdaters = [];
    private readonly List<Behaviour> fixedUpdaters = [];
    /// <summary>
    /// Behaviours waiting for their first start; the QueuedForStart flag keeps one from being added
    /// twice.
    /// </summary>
    private readonly List<Behaviour> startQueue = [];
    private readonly List<SceneObject> pendingObjects = [];
    private readonly List<Component> pendingComponents = [];
    private readonly Dictionary<Type, Hooks> hooksByType = [];
    private int nextInstanceId;
    /// <summary>
    /// Set by teardown, so a flush that destroyed nothing skips the list sweeps.
    /// </summary>
    private bool needsCompaction;

    /// <summary>Live objects in creation order, templates included.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Creates an active object in this world, as a root or under <paramref name="parent"/> (which must be in it).</summary>
    public SceneObject CreateObject(string name = "SceneObject", SceneObject? parent = null)
    {
        if (parent is not null && parent.World != this)
            throw new ArgumentException($"'{parent.Name}' belongs to another world.", nameof(parent));
        return new(this, name, parent);
    }

    /// <summary>Creates the root of a template tree in this world: never updated, never found, only copied.</summary>
    public SceneObject CreateTemplate(string name) => SceneObject.CreateTemplateIn(this, name);

    internal int NextInstanceId() => ++nextInstanceId;

    /// <summary>
    /// Appending keeps creation order, which FindFirstActive relies on.
    /// </summary>
    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void RegisterComponent(Component component)
    {
        // The template flag is read only here, so it must be set before components are registered.
        if (component is not Behaviour behaviour || component.SceneObject.IsTemplate)
            return;
        var hooks = HooksOf(behaviour.GetType());
        if ((hooks & Hooks.Update) != 0)
            updaters.Add(behaviour);
        if ((hooks & Hooks.LateUpdate) != 0)
            lateUpdaters.Add(behaviour);
        if ((hooks & Hooks.FixedUpdate) != 0)
            fixedUpdaters.Add(behaviour);
    }

    /// <summary>The first live, active (and enabled) component of type T, in object creation order.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsAlive || !obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var j = 0; j < components.Count; j++)
            {
                // T may be an interface, so the enabled state is read from the component, not from
                // the match.
                if (components[j] is T match && components[j].IsActiveAndEnabled)
                    return match;
            }
        }
        return null;
    }

    /// <summary>Every live, active component of type T, into a list the caller reuses.</summary>
    public void FindAllActive<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsAlive || !obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is T match && components[j].IsActiveAndEnabled)
                    results.Add(match);
            }
        }
    }

    /// <summary>
    /// Awake runs once in a component's life and OnEnable once per enabled stretch. The object's
    /// active state is tested only right after Awake, so callers must know that the object is
    /// active.
    /// </summary>
    internal void Activate(Component component)
    {
        if (!component.IsAlive)
            return;
        if (!component.Awoken)
        {
            // Set before the call, so an Awake that leads back here doesn't run twice; one that
            // throws also counts as done.
            component.Awoken = true;
            Guard(component, "Awake", static c => c.CallAwake());
            // Awake may have destroyed the component or deactivated its object, and then OnEnable
            // must not follow.
            if (!component.IsAlive || !component.SceneObject.ActiveInHierarchy)
                return;
        }
        // A disabled behaviour is still awoken; the rest waits until RefreshEnabledState calls in
        // again.
        if (component is Behaviour { Enabled: false })
            return;
        if (!component.EnabledCalled)
        {
            component.EnabledCalled = true;
            Guard(component, "OnEnable", static c => c.CallOnEnable());
        }
        if (component is Behaviour { Started: false, QueuedForStart: false } behaviour)
        {
            behaviour.QueuedForStart = true;
            startQueue.Add(behaviour);
        }
    }

    /// <summary>Runs OnDisable; deactivating the object also stops the behaviour's routines.</summary>
    internal void Deactivate(Component component, bool objectDeactivated = true)
    {
        // OnDisable runs only to match an earlier OnEnable. The flag is cleared first, so a nested
        // call doesn't repeat it.
        if (component.EnabledCalled)
        {
            component.EnabledCalled = false;
            Guard(component, "OnDisable", static c => c.CallOnDisable());
        }
        if (objectDeactivated && component is Behaviour behaviour)
            behaviour.StopAllRoutines();
    }

    internal void RefreshEnabledState(Behaviour behaviour)
    {
        if (behaviour.Enabled)
            Activate(behaviour);
        else
            Deactivate(behaviour, objectDeactivated: false);
    }

    /// <summary>
    /// The object is dead at once, but its callbacks wait for FlushDestroyed. Queueing it twice is
    /// harmless, since TornDown stops the second teardown.
    /// </summary>
    internal void ScheduleDestroy(SceneObject obj)
    {
        obj.MarkDead();
        pendingObjects.Add(obj);
    }

    internal void ScheduleDestroy(Component component)
    {
        component.Destroyed = true;
        pendingComponents.Add(component);
    }

    /// <summary>Marks and tears down at once; list entries are still dropped at the end of the frame.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        // The object may already be marked and queued this frame; the later flush then finds it
        // torn down and skips it.
        if (obj.IsAlive)
            obj.MarkDead();
        TearDown(obj);
    }

    /// <summary>End of frame: runs the disable and destroy calls of everything marked, then drops it.</summary>
    private void FlushDestroyed()
    {
        // Teardown may destroy more; loop until the queues stay empty.
        while (pendingObjects.Count > 0 || pendingComponents.Count > 0)
        {
            // Count is read again on each pass, so with 2 queued and the first OnDestroy queueing
            // another, the loop also handles index 2 before the list is cleared.
            for (var i = 0; i < pendingComponents.Count; i++)
            {
                var component = pendingComponents[i];
                TearDownComponent(component);
                component.SceneObject.RemoveComponentEntry(component);
            }
            pendingComponents.Clear();
            for (var i = 0; i < pendingObjects.Count; i++)
                TearDown(pendingObjects[i]);
            pendingObjects.Clear();
        }
        if (needsCompaction)
            Compact();
    }

    private void TearDown(SceneObject obj)
    {
        if (obj.TornDown)
            return;
        // Set before any callback runs, so an OnDestroy that destroys this same object returns at
        // once instead of recursing.
        obj.TornDown = true;
        needsCompaction = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            TearDownComponent(components[i]);
        // Tearing down a child doesn't take it out of this list, because its parent is already
        // dead at the check below, so the indexes hold.
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            TearDown(children[i].SceneObject);
        // Only the root of a destroyed tree leaves its parent; the subtree stays together.
        if (obj.Transform.Parent is { } parent && parent.SceneObject.IsAlive)
            obj.Transform.DetachFromParentForRemoval();
    }

    private void TearDownComponent(Component component)
    {
        // A component can arrive both from its own queue and through its object's teardown; only
        // the first arrival counts.
        if (component.DestroyCalled)
            return;
        component.DestroyCalled = true;
        component.Destroyed = true;
        needsCompaction = true;
        // OnDisable comes before OnDestroy, and routines stop even if the behaviour was disabled.
        Deactivate(component);
        // A component that was never awoken gets no OnDestroy.
        if (component.Awoken)
            Guard(component, "OnDestroy", static c => c.CallOnDestroy());
    }

    private void Compact()
    {
        needsCompaction = false;
        // RemoveAll keeps the survivors in order, so creation order still holds afterwards.
        objects.RemoveAll(IsDeadObject);
        updaters.RemoveAll(IsDeadBehaviour);
        lateUpdaters.RemoveAll(IsDeadBehaviour);
        fixedUpdaters.RemoveAll(IsDeadBehaviour);
        startQueue.RemoveAll(IsDeadBehaviour);
    }

    private Hooks HooksOf(Type type)
    {
        if (hooksByType.TryGetValue(type, out var hooks))
            return hooks;
        hooks = Hooks.None;
        if (Overrides(type, "Update"))
            hooks |= Hooks.Update;
        if (Overrides(type, "LateUpdate"))
            hooks |= Hooks.LateUpdate;
        if (Overrides(type, "FixedUpdate"))
            hooks |= Hooks.FixedUpdate;
        // An empty result is cached too, so each type pays for reflection once.
        hooksByType[type] = hooks;
        return hooks;

        static bool Overrides(Type type, string name)
        {
            // A type without an override yields Behaviour's own method, hence the DeclaringType
            // test. An override inherited from a class in between counts, as its declaring type is
            // that class.
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Behaviour);
        }
    }

    /// <summary>Runs one life-cycle call; an exception is logged with the component's name and swallowed.</summary>
    internal void Guard(Component component, string phase, Action<Component> call)
    {
        // Stays open through the catch block as well, and closes when the method returns.
        using var scope = EnterUnchecked();
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            ReportFailure(component, phase, ex);
        }
    }

    /// <summary>
    /// Writes to this world's logger directly, not through the ambient one; formatting the
    /// exception includes its stack trace.
    /// </summary>
    internal void ReportFailure(Component component, string phase, Exception ex) =>
        Logger.Write(LogLevel.Error, $"{component.GetType().Name} on '{component.Name}' failed in {phase}: {ex}");
}
