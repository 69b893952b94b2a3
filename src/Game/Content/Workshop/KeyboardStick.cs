using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Arrows, WASD and the gamepad's stick push the on-screen stick, so every device steers through the same
/// joystick (and the knob shows where the keys point). Runs before the character's controller reads the stick.
/// </summary>
public sealed class KeyboardStick : Behaviour
{
    public JoystickRef? joystickRef;

    private bool steering;

    protected override void Update()
    {
        if (joystickRef?.joystick is not { } joystick)
            return;
        var keys = new Vector2(Input.GetAxis(AxisNames.Horizontal), Input.GetAxis(AxisNames.Vertical));
        if (keys != Vector2.Zero)
        {
            joystick.Direction = keys;
            steering = true;
        }
        else if (steering)
        {
            steering = false;
            // Let go with the keys: a finger holding the stick keeps its own reading.
            if (!joystick.IsPressed)
                joystick.Direction = Vector2.Zero;
        }
    }
}
