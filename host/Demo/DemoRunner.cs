using Runner.Platform;

namespace Runner.Host.Demo;

/// <summary>Runs forward and moves sideways with the pointer's horizontal drag, as a finger would steer it.</summary>
public sealed class DemoRunner : SceneBehaviour
{
    public float Speed = 6f;

    public float SwervePerScreen = 8f;

    public float Band = 2.5f;

    public UiText? Score;

    private int _score = -1;

    protected override void OnUpdate()
    {
        var pointer = World.Pointer;
        var p = Transform.Position;
        if (pointer.Held && pointer.ScreenWidth > 0) p.X += pointer.Delta.X / pointer.ScreenWidth * SwervePerScreen;
        p.X = MathX.Clamp(p.X, -Band, Band);
        p.Z += Speed * Time.Delta;
        if (p.Z > 180) p.Z = 0;
        Transform.Position = p;
        // One point for every row of figures passed, shown as the game shows its score.
        var rows = Math.Max(0, (int)((p.Z - 10) / 6) + 1);
        if (rows != _score && Score != null)
        {
            _score = rows;
            Score.SetText($"Score {rows}");
        }
    }
}
