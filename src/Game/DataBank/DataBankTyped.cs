using System.Globalization;

namespace SnipRun.Game.DataBank;

/// <summary>
/// A shared value. The state lives in <see cref="DataProvider{T}"/> under the asset's name, so assets of the
/// same type and name are one value. Enabling the asset writes the authored value.
/// </summary>
public class DataBankTyped<T> : DataBank
{
    /// <summary>The authored initial value, written on every enable.</summary>
    public T m_editorValue = default!;

    public T Value
    {
        get => DataProvider<T>.GetValue(Name);
        set => DataProvider<T>.SetValue(Name, value);
    }

    /// <summary>Told the new value whenever it changes; not told the current value on subscribing.</summary>
    public event Action<T> OnValueChange
    {
        add => DataProvider<T>.RegisterOnValueChange(Name, value);
        remove => DataProvider<T>.UnregisterOnValueChange(Name, value);
    }

    protected override void OnEnable() => DataProvider<T>.SetValue(Name, m_editorValue);

    /// <summary>The value's text, or empty while it has never been set (text conversion must not throw).</summary>
    public override string ToString() =>
        DataProvider<T>.TryGetValue(Name, out var value) ? TextOf(value) : "";

    internal static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
