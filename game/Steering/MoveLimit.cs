using System.Globalization;
using Runner.Platform;

namespace Runner.Game;

/// <summary>Runs forward and sideways from an on-screen joystick every frame, keeping x within limits.</summary>
public class MoveLimit : SceneBehaviour
{
    /// <summary>Only x is used: the highest allowed world x position.</summary>
    public Vec3 MaxLimit;

    /// <summary>Only x is used: the lowest allowed world x position.</summary>
    public Vec3 MinLimit;

    public bool StartGame;

    public Joystick? Controller;

    /// <summary>Forward distance per second along the object's own forward axis.</summary>
    public float ForwardSpeed;

    /// <summary>Sideways distance per second at full deflection.</summary>
    public float XSpeed;

#pragma warning disable CS0169 // kept for level data compatibility; nothing reads it
    private RigidBody? Rb;
#pragma warning restore CS0169

    protected override void OnUpdate()
    {
        if (!StartGame) return;
        var h = Require(Controller, "joystick").Horizontal;
        AddForce(new Vec3(h * XSpeed, 0f, ForwardSpeed));
        var p = Transform.Position;
        var x = MathX.Clamp(p.X, MinLimit.X, MaxLimit.X);
        if (x != p.X) Transform.Position = new Vec3(x, p.Y, p.Z);
    }

    public void StartGameFunc(bool Value) => StartGame = Value;

    /// <summary>Translates the object by the direction times the frame time, along its own axes; no physics force.</summary>
    public void AddForce(Vec3 Direction) => Transform.Translate(Direction * Time.Delta);

    public void Test(float move) => Log.Log(move.ToString(CultureInfo.InvariantCulture));
}
