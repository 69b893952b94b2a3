using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// What one state machine keeps of its own: bindings, parameter values, the current state and its time.
/// A copy made by instantiation starts afresh and binds its own objects when it wakes.
/// </summary>
internal sealed class MachineRuntime : IInstanceCopyable
{
    /// <summary>The graph the rest was built for; null until the machine is first woken or used.</summary>
    public AnimationGraph? Graph;

    /// <summary>One per state; null for a state without a clip.</summary>
    public ClipBinding?[] Bindings = [];

    public ParameterValue[] Values = [];

    public int State = -1;

    public float StateTime;

    /// <summary>The clip time last written, so that a finished clip stops writing and leaves its targets free.</summary>
    public float SampledTime = float.NaN;

    /// <summary>Ids already reported as missing, so a per-frame setter logs once.</summary>
    public HashSet<int>? Reported;

    public object CopyForInstance(IReferenceRemapper remapper) => new MachineRuntime();
}

internal struct ParameterValue
{
    public ParameterKind Kind;
    public float Float;
    public int Int;
    public bool Bool;

    public static ParameterValue Default(in AnimatorParameter p) =>
        new() { Kind = p.Kind, Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.DefaultBool };

    public readonly float Number => Kind == ParameterKind.Int ? Int : Float;
}
