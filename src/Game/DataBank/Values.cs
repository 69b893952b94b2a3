using System.Numerics;

namespace SnipRun.Game.DataBank;

public sealed class BoolData : DataBankTyped<bool>;

public sealed class IntData : DataBankTyped<int>;

public sealed class FloatData : DataBankTyped<float>;

public sealed class StringData : DataBankTyped<string>
{
    public StringData()
    {
        // Authored text is empty rather than missing.
        m_editorValue = "";
    }

    /// <summary>Sets the value to the text form of any object (invariant culture; null gives empty text).</summary>
    public void FromObject(object? obj) => Value = TextOf(obj);
}

public sealed class Vector2Data : DataBankTyped<Vector2>;

public sealed class Vector3Data : DataBankTyped<Vector3>;

public sealed class QuaternionData : DataBankTyped<Quaternion>;
