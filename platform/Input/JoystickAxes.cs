namespace Runner.Platform;

/// <summary>Which axes an on-screen joystick reports.</summary>
public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}
