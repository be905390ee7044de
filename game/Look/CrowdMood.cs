using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The mood of the figures a runner carries, read from the run itself: waiting before the start, running while the
/// steering runs, cheering once the finish line is crossed; and how often the crowd has grown. It only watches;
/// nothing in the game reads it.
/// </summary>
public class CrowdMood : SceneBehaviour
{
    /// <summary>The steering whose start flag says the run is on; none means the object's own.</summary>
    public SwerveMovementWithSpline? Steering;

    /// <summary>The stick steering of levels steered with the stick; none means the object's own.</summary>
    public MoveLimit? Stick;

    private bool _finished;
    private bool _prepared;
    private SceneObject? _lastPickup;

    /// <summary>Pickups taken so far: each one makes the carried figures bounce.</summary>
    public int Grown { get; private set; }

    public FigureMood Mood
    {
        get
        {
            if (_finished) return FigureMood.Cheer;
            var steering = Steering ??= Get<SwerveMovementWithSpline>();
            var stick = Stick ??= Get<MoveLimit>();
            return steering is { GameStart: true } || stick is { StartGame: true } ? FigureMood.Run : FigureMood.Idle;
        }
    }

    // On the first frame, after the slots have made their hidden characters: the figures among them are readied.
    protected override void OnLateUpdate()
    {
        if (_prepared) return;
        _prepared = true;
        Prepare(Transform);
    }

    private static void Prepare(Transform t)
    {
        if (t.Object.Get<Figure>() is { } figure) figure.Prepare();
        for (var i = 0; i < t.ChildCount; i++) Prepare(t.GetChild(i));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(AddChar.FinishLineTag)) _finished = true;
        // Several of the runner's colliders may meet the same pickup: it counts once.
        else if (other.CompareTag(AddChar.PickupTag) && !ReferenceEquals(other.Object, _lastPickup))
        {
            _lastPickup = other.Object;
            Grown++;
        }
    }
}
