namespace Runner.Host.Input;

/// <summary>
/// How well the autopilot plays: it plans its line over the next <see cref="LookAhead"/> metres of the course, acts
/// on what it saw <see cref="ReactionFrames"/> frames ago, and its aim wanders by up to <see cref="Noise"/> metres
/// either side, drawn from a random source seeded with <see cref="Seed"/>, so the same skill and seed always play
/// the same run. In an arena the same reaction delays its dodges and the wander spoils its aim;
/// <see cref="KeepAway"/> is how near it lets an enemy come and <see cref="ShotFrames"/> how fast it taps.
/// A skill that does not <see cref="Steers"/> taps the buttons and nothing else.
/// </summary>
public sealed record AutopilotSkill(string Name, int ReactionFrames, float Noise, int Seed = 0)
{
    /// <summary>Metres of course ahead that its plan weighs.</summary>
    public float LookAhead { get; init; } = 80f;

    /// <summary>Whether it steers (and fights) at all once the level is under way.</summary>
    public bool Steers { get; init; } = true;

    /// <summary>Closer than this, in metres, an enemy in an arena is walked away from.</summary>
    public float KeepAway { get; init; } = 5.5f;

    /// <summary>Frames between two shots in an arena.</summary>
    public int ShotFrames { get; init; } = 15;

    /// <summary>The best the autopilot can do: no delay, no wander, the furthest view.</summary>
    public static readonly AutopilotSkill Perfect = new("perfect", 0, 0f);

    /// <summary>Taps the start and nothing else: the level as a player who never steers meets it.</summary>
    public static readonly AutopilotSkill Idle = new("idle", 0, 0f) { Steers = false };

    /// <summary>The settings a difficulty report compares, from the best player to one who never steers.</summary>
    public static readonly IReadOnlyList<AutopilotSkill> Standard =
    [
        Perfect,
        new("skilled", 8, 0.35f) { LookAhead = 40f, KeepAway = 5f, ShotFrames = 18 },
        new("casual", 16, 0.7f) { LookAhead = 24f, KeepAway = 4f, ShotFrames = 24 },
        new("novice", 24, 1.1f) { LookAhead = 14f, KeepAway = 2.5f, ShotFrames = 32 },
        Idle,
    ];

    /// <summary>Frames between two fresh draws of the wander; the aim glides from one to the next.</summary>
    public const int NoiseFrames = 24;

    public AutopilotSkill WithSeed(int seed) => this with { Seed = seed };
}
