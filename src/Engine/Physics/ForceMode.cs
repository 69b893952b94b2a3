namespace SnipRun.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force over one fixed step: mass applies.</summary>
    Force,

    /// <summary>An acceleration over one fixed step: mass ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse: mass applies.</summary>
    Impulse,

    /// <summary>An instant change of velocity: mass ignored.</summary>
    VelocityChange,
}
