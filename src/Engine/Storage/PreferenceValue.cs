/*
 * Holds one preference as an immutable tagged value: the type says which of the three payloads
 * counts, and the factories leave the other two at zero or null. Equality can therefore compare
 * every field at once, and Preferences relies on it to skip a write when a key is set to the value
 * it already has. The factories refuse only a null text; Preferences checks lengths and finite
 * floats before it calls them.
 */
namespace SnipRun.Engine.Storage;

public enum PreferenceType
{
    /// <summary>
    /// Zero, so default(PreferenceValue) equals Of(0).
    /// </summary>
    Int,
    Float,
    String,
}

/// <summary>One stored preference: a 32-bit integer, a float or a text.</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceType type, int intValue, float floatValue, string? stringValue)
    {
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PreferenceType Type { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);

    public static PreferenceValue Of(string value) =>
        new(PreferenceType.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    // Floats compare by bits so that 0 and -0 count as different values: what is saved is what was set.
    public bool Equals(PreferenceValue other) =>
        Type == other.Type
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    /// <summary>
    /// Hashes the float's bits because Equals compares bits, which keeps equal values on equal hash
    /// codes.
    /// </summary>
    public override int GetHashCode() =>
        HashCode.Combine(Type, IntValue, BitConverter.SingleToInt32Bits(FloatValue), StringValue);

    public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);

    public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);

    /// <summary>
    /// Preferences puts this text in its damage messages; the invariant culture keeps 0.5 from
    /// reading 0,5 on some systems.
    /// </summary>
    public override string ToString() => Type switch
    {
        PreferenceType.Int => IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceType.Float => FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => StringValue ?? "",
    };
}
