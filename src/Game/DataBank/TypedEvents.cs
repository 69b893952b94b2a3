/*
 * Closes the generic event over concrete payload types, giving the typed listeners asset classes
 * to name.
 */
using System.Numerics;

namespace SnipRun.Game.DataBank;

public sealed class BoolEvent : Event<bool>;

public sealed class IntEvent : Event<int>;

public sealed class FloatEvent : Event<float>;

public sealed class StringEvent : Event<string>
{
    public StringEvent()
    {
        // A string field defaults to null, which the parameterless Invoke would otherwise send.
        m_eventValue = "";
    }
}

public sealed class Vector2Event : Event<Vector2>;

public sealed class Vector3Event : Event<Vector3>;

public sealed class QuaternionEvent : Event<Quaternion>;
