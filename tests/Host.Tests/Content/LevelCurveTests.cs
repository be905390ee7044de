using Host.Tests.Support;
using Runner.Host.Balance;
using Runner.Host.Input;

namespace Host.Tests.Content;

/// <summary>
/// The runner levels against the two ends of the skills: the first level teaches, so a player who only taps the
/// start finishes it; from the second on every level needs steering; the best autopilot finishes each one.
/// </summary>
public class LevelCurveTests
{
    public static TheoryData<string, bool> Levels() => new()
    {
        { "Level01", true }, { "Level02", false }, { "Level03", false }, { "Level04", false },
        { "Level05", false }, { "Level06", false }, { "Level07", false }, { "Level08", false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_run_never_steered_finishes_only_the_first_level_and_the_perfect_autopilot_finishes_every_one(string level, bool idleFinishes)
    {
        var idle = BalanceRun.PlayOne(CommandTests.RepoLevels, level, AutopilotSkill.Idle, seed: 1);
        var perfect = BalanceRun.PlayOne(CommandTests.RepoLevels, level, AutopilotSkill.Perfect, seed: 1);

        Assert.Equal(idleFinishes ? LevelOutcome.Completed : LevelOutcome.Failed, idle.Outcome);
        Assert.Equal(LevelOutcome.Completed, perfect.Outcome);
        // Scores compare as shares of what the level lays out: the steering player takes most of it.
        Assert.True(perfect.Pickups > 20, $"{level} lays {perfect.Pickups} pickups");
        Assert.Equal(perfect.Pickups, idle.Pickups);
        Assert.InRange(perfect.Share!.Value, 0.6, 1.0);
        Assert.True(idle.Share < perfect.Share / 2, $"{level}: idle takes {idle.Share:P0}, perfect {perfect.Share:P0}");
    }

    [Fact]
    public void The_arena_keeps_no_pickups_so_its_score_has_no_share()
    {
        var arena = BalanceRun.PlayOne(CommandTests.RepoLevels, "Arena", AutopilotSkill.Perfect, seed: 1, maxFrames: 3600);
        Assert.Equal(LevelOutcome.Completed, arena.Outcome);
        Assert.Null(arena.Pickups);
        Assert.Null(arena.Share);
    }
}
