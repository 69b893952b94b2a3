namespace SnipRun.Engine.Animation;

public enum ParameterKind : byte
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger,
}

/// <summary>A parameter a state machine's transitions read, with the value it starts with.</summary>
public readonly record struct AnimatorParameter(string Name, ParameterKind Kind, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    public int Id => AnimatorIds.Of(Name);
}
