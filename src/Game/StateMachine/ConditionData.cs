using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>Base of the conditions that compare shared values.</summary>
public abstract class ConditionData : IStateMachineTransitionCompare
{
    public enum Comparison
    {
        Greater = 0,
        Less = 1,
        Equals = 2,
        NotEqual = 3,
    }

    public abstract bool Value { get; }

    public virtual void Initialize() { }
}

/// <summary>
/// Compares a shared value with a constant (<see cref="m_compareLocal"/>) or with another shared value.
/// Missing data compares as "less than", so <see cref="ConditionData.Comparison.Less"/> and
/// <see cref="ConditionData.Comparison.NotEqual"/> hold.
/// </summary>
public abstract class ConditionData<TD, T> : ConditionData where TD : DataBankTyped<T>
{
    public TD? m_Data;
    public bool m_compareLocal;
    public T m_ComparedLocal = default!;
    public TD? m_ComparedData;
    public Comparison m_comparison;

    public override bool Value
    {
        get
        {
            var result = CompareResult();
            return m_comparison switch
            {
                Comparison.Greater => result > 0,
                Comparison.Less => result < 0,
                Comparison.Equals => result == 0,
                Comparison.NotEqual => result != 0,
                _ => false,
            };
        }
    }

    protected virtual int Compare(T value, T other) => Comparer<T>.Default.Compare(value, other);

    private int CompareResult()
    {
        if (m_Data is null)
            return -1;
        if (m_ComparedData is null)
            return m_compareLocal ? Compare(m_Data.Value, m_ComparedLocal) : -1;
        return Compare(m_Data.Value, m_compareLocal ? m_ComparedLocal : m_ComparedData.Value);
    }
}

public sealed class BoolConditionData : ConditionData<BoolData, bool>;

public sealed class IntConditionData : ConditionData<IntData, int>;

public sealed class FloatConditionData : ConditionData<FloatData, float>;

public sealed class StringConditionData : ConditionData<StringData, string>
{
    // Ordinal, so a condition reads the same on every machine whatever its culture.
    protected override int Compare(string value, string other) => string.CompareOrdinal(value, other);
}
