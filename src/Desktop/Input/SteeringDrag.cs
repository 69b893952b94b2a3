using System.Numerics;

namespace SnipRun.Desktop.Input;

/// <summary>
/// Turns held steering keys or a stick into a held pointer that slides sideways, so the keyboard and the
/// gamepad steer through the same drag as the mouse. The drag starts where a thumb would rest (centred, a
/// quarter of the way up) and moves at a steady <see cref="WidthsPerSecond"/> at full deflection for as long
/// as it is held. Steering reads only the drag's movement, so the drag may pass the window's edge: stopping
/// there would stop the steering, and reversing answers at once wherever the drag is.
/// </summary>
public sealed class SteeringDrag
{
    public const float DeadZone = 0.2f;

    /// <summary>
    /// Screen widths a second at full deflection. The run turns a drag across half the window into a crossing
    /// of the sheet, so a held key crosses it in a little under a second.
    /// </summary>
    public const float WidthsPerSecond = 0.6f;

    public const float StartHeight = 0.75f;

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>
    /// How hard to steer, -1 (left) to 1 (right), from the keys and the stick; null when nothing asks to steer.
    /// Holding both directions is a held drag that stands still.
    /// </summary>
    public static float? Steer(bool left, bool right, float stickX)
    {
        var stick = ApplyDeadZone(stickX);
        if (!left && !right && stick == 0f)
            return null;
        return Math.Clamp((right ? 1f : 0f) - (left ? 1f : 0f) + stick, -1f, 1f);
    }

    /// <summary>0 inside the dead zone, then rising from 0 to 1 at full deflection, so there is no jump at its edge.</summary>
    public static float ApplyDeadZone(float axis)
    {
        if (!float.IsFinite(axis) || MathF.Abs(axis) <= DeadZone)
            return 0f;
        return MathF.Sign(axis) * MathF.Min(1f, (MathF.Abs(axis) - DeadZone) / (1f - DeadZone));
    }

    /// <summary>Advances one frame: starts, moves or ends the drag.</summary>
    public void Update(float? steer, float dt, int screenWidth, int screenHeight)
    {
        if (steer is not { } amount || !float.IsFinite(amount))
        {
            Held = false;
            return;
        }
        if (!Held)
        {
            Held = true;
            Position = new Vector2(screenWidth * 0.5f, screenHeight * StartHeight);
            return;
        }
        var step = Math.Clamp(amount, -1f, 1f) * WidthsPerSecond * screenWidth * (float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f);
        Position = new Vector2(Position.X + step, Position.Y);
    }
}
