using SnipRun.Engine.Core;

namespace SnipRun.Game.TopDown;

/// <summary>Where the live joystick is found by components that do not know it; the joystick fills it on start.</summary>
public sealed class JoystickRef : DataAsset
{
    public CustomJoystick? joystick;
}
