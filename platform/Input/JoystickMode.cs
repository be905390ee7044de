namespace Runner.Platform;

/// <summary>Where an on-screen joystick's base sits.</summary>
public enum JoystickMode
{
    /// <summary>The base stays put; presses must land on it.</summary>
    Fixed,

    /// <summary>A press anywhere in the joystick's rectangle moves the base under the finger.</summary>
    Floating,
}
