using Runner.Host.Commands;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Platform;

namespace Runner.Host.Balance;

/// <summary>
/// One play of one level by the autopilot at one skill and seed, and how it ended; the pickups the level laid (null
/// where it keeps no collector) and whether it can end at all.
/// </summary>
public sealed record PlayResult(string Level, string Skill, int Seed, LevelOutcome Outcome, int? Score, int Frames, int? Pickups = null, bool CanEnd = true)
{
    public double Seconds => Frames * (double)SimCommand.FrameTime;

    /// <summary>The score as a share of the level's pickups, where it has some.</summary>
    public double? Share => Score is { } s && Pickups is { } p && p > 0 ? (double)s / p : null;
}

/// <summary>
/// Plays every pairing of level, skill and seed headless, each in a world of its own, on as many threads as
/// asked. Results are kept by their place in the list of plays, never by the order they finish in, so a seed
/// list gives the same results on one core or on many.
/// </summary>
public sealed class BalanceRun
{
    /// <summary>Game time a play may take before it counts as unfinished: two minutes at 60 frames a second.</summary>
    public const int DefaultFrames = 60 * 120;

    public required string LevelsFolder { get; init; }

    public required IReadOnlyList<string> Levels { get; init; }

    public required IReadOnlyList<AutopilotSkill> Skills { get; init; }

    public required IReadOnlyList<int> Seeds { get; init; }

    public int MaxFrames { get; init; } = DefaultFrames;

    /// <summary>Threads to play on; every core by default.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    public int Count => Levels.Count * Skills.Count * Seeds.Count;

    /// <summary>Plays them all; <paramref name="finished"/> is told the number done so far, from the worker threads.</summary>
    public IReadOnlyList<PlayResult> Play(Action<int>? finished = null, CancellationToken cancel = default)
    {
        var results = new PlayResult[Count];
        var done = 0;
        Parallel.For(0, Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Jobs), CancellationToken = cancel }, i =>
        {
            var level = Levels[i / (Skills.Count * Seeds.Count)];
            var skill = Skills[i / Seeds.Count % Skills.Count];
            var seed = Seeds[i % Seeds.Count];
            results[i] = PlayOne(LevelsFolder, level, skill, seed, MaxFrames);
            finished?.Invoke(Interlocked.Increment(ref done));
        });
        return results;
    }

    /// <summary>
    /// One play: a fresh world with the seed, the level loaded alone, the autopilot at the skill (its wander seeded
    /// with the same seed) until the level ends or the frames run out.
    /// </summary>
    public static PlayResult PlayOne(string levelsFolder, string level, AutopilotSkill skill, int seed, int maxFrames = DefaultFrames)
    {
        using var session = new SessionPlan { Levels = levelsFolder, Scene = level, Seed = seed }.Start();
        var world = session.World;
        var pilot = new Autopilot(world, frameTime: SimCommand.FrameTime, skill: skill.WithSeed(seed));
        var watch = new OutcomeWatch(world);
        LevelOutcome? outcome = null;
        var frames = FrameLoop.Run(session, pilot, new NoPresenter(), new FrameLoopOptions
        {
            Frames = maxFrames, StopWhen = () => (outcome = watch.Check()) != null,
        });
        // The last frame may have ended the level too.
        outcome ??= watch.Check();
        return new PlayResult(level, skill.Name, seed, outcome ?? LevelOutcome.Unfinished, watch.Score, frames, watch.Pickups, watch.CanEnd);
    }
}
