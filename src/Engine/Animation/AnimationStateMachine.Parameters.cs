/*
 * Stores and reads the parameter values that decide which transitions the machine takes. Name
 * overloads hash to an id, and the typed accessors pass it to Find, which yields a slot in
 * run.Values or -1. Setters only store: the conditions are tested in the next Advance, so a value
 * changed twice between steps counts only as its last. After a failed lookup setters do nothing
 * and getters return 0 or false.
 */
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Animation;

/// <summary>
/// Parameters by name or by id (<see cref="AnimatorIds.Of(string)"/>); the name forms hash the name on each
/// call and allocate nothing. A name the graph lacks, or of another kind, is logged once and ignored.
/// </summary>
public sealed partial class AnimationStateMachine
{
    public bool HasParameter(string name) => HasParameter(AnimatorIds.Of(name));

    /// <summary>
    /// Accepts a parameter of any kind and logs nothing when it is absent, so it can probe a graph
    /// before a typed call.
    /// </summary>
    public bool HasParameter(int id) => Ready() && graph!.IndexOfParameter(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(AnimatorIds.Of(name), value);

    public void SetFloat(int id, float value)
    {
        var i = Find(id, ParameterKind.Float);
        if (i >= 0)
            run.Values[i].Float = value;
    }

    public float GetFloat(string name) => GetFloat(AnimatorIds.Of(name));

    public float GetFloat(int id)
    {
        var i = Find(id, ParameterKind.Float);
        return i >= 0 ? run.Values[i].Float : 0f;
    }

    public void SetInt(string name, int value) => SetInt(AnimatorIds.Of(name), value);

    public void SetInt(int id, int value)
    {
        var i = Find(id, ParameterKind.Int);
        if (i >= 0)
            run.Values[i].Int = value;
    }

    public int GetInt(string name) => GetInt(AnimatorIds.Of(name));

    public int GetInt(int id)
    {
        var i = Find(id, ParameterKind.Int);
        return i >= 0 ? run.Values[i].Int : 0;
    }

    public void SetBool(string name, bool value) => SetBool(AnimatorIds.Of(name), value);

    public void SetBool(int id, bool value)
    {
        var i = Find(id, ParameterKind.Bool);
        if (i >= 0)
            run.Values[i].Bool = value;
    }

    public bool GetBool(string name) => GetBool(AnimatorIds.Of(name));

    public bool GetBool(int id)
    {
        var i = Find(id, ParameterKind.Bool);
        return i >= 0 && run.Values[i].Bool;
    }

    /// <summary>Sets a trigger; it stays set until a transition fires on it, a reset, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(AnimatorIds.Of(name));

    public void SetTrigger(int id)
    {
        // Triggers share the Bool field with bool parameters, so setting one twice before a
        // transition fires on it still counts once.
        var i = Find(id, ParameterKind.Trigger);
        if (i >= 0)
            run.Values[i].Bool = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(AnimatorIds.Of(name));

    public void ResetTrigger(int id)
    {
        var i = Find(id, ParameterKind.Trigger);
        if (i >= 0)
            run.Values[i].Bool = false;
    }

    /// <summary>Whether a trigger is set and not yet used up.</summary>
    public bool IsTriggerSet(int id)
    {
        var i = Find(id, ParameterKind.Trigger);
        return i >= 0 && run.Values[i].Bool;
    }

    /// <summary>
    /// The index returned fits both graph.ParameterArray and run.Values. Ready must run first: it
    /// binds a newly assigned graph, which sizes run.Values and fills in the defaults.
    /// </summary>
    private int Find(int id, ParameterKind kind)
    {
        if (!Ready())
        {
            Report(id, "has no graph");
            return -1;
        }
        var index = graph!.IndexOfParameter(id);
        if (index < 0)
        {
            Report(id, "has no such parameter");
            return -1;
        }
        var actual = graph.ParameterArray[index].Kind;
        if (actual != kind)
        {
            Report(id, $"keeps '{graph.ParameterArray[index].Name}' as a {actual}, not a {kind}");
            return -1;
        }
        return index;
    }

    /// <summary>
    /// The set is keyed by id alone, so an id already logged for a missing graph stays silent if it
    /// later proves to be of the wrong kind, as long as run is not replaced.
    /// </summary>
    private void Report(int id, string problem)
    {
        if (!(run.Reported ??= []).Add(id))
            return;
        World.Logger.Write(LogLevel.Error, $"{this} {problem} (parameter id {id}).");
    }
}
