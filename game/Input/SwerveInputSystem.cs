using Runner.Platform;

namespace Runner.Game;

/// <summary>Reads the finger's horizontal movement once per frame.</summary>
public class SwerveInputSystem : SceneBehaviour
{
    private float _lastFrameFingerPositionX;
    private float _moveFactorX;

    /// <summary>Pixels the finger moved since the previous held frame; 0 after a release.</summary>
    public float MoveFactorX => _moveFactorX;

    protected override void OnUpdate() =>
        SwerveSampling.Sample(Pointer, ref _lastFrameFingerPositionX, ref _moveFactorX);
}
