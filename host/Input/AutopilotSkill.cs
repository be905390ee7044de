namespace Runner.Host.Input;

/// <summary>
/// How well the autopilot plays: it acts on what it saw <see cref="ReactionFrames"/> frames ago, and its aim
/// wanders by up to <see cref="Noise"/> metres either side, drawn from a random source seeded with
/// <see cref="Seed"/>, so the same skill and seed always play the same run.
/// </summary>
public sealed record AutopilotSkill(string Name, int ReactionFrames, float Noise, int Seed = 0)
{
    /// <summary>The best the autopilot can do: no delay, no wander.</summary>
    public static readonly AutopilotSkill Perfect = new("perfect", 0, 0f);

    /// <summary>The settings a difficulty report compares, from the best player to the weakest.</summary>
    public static readonly IReadOnlyList<AutopilotSkill> Standard =
    [
        Perfect,
        new("skilled", 8, 0.35f),
        new("casual", 16, 0.7f),
        new("novice", 24, 1.1f),
    ];

    /// <summary>Frames between two fresh draws of the wander; the aim glides from one to the next.</summary>
    public const int NoiseFrames = 24;

    public AutopilotSkill WithSeed(int seed) => this with { Seed = seed };
}
