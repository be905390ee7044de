/*
 * Exercises the step counter of a mission: counting up and down, completing, cancelling, resetting
 * and checking. The constructor gives one mission hand-made events whose listeners write the
 * current count or completion flag to a shared list. Tests compare that list to see which events
 * were raised, in what order and with what state at that moment.
 */
using Zenk_Tools.Gameplay;

namespace StudioVantorTools.Tests;

public class MissionTests
{
    private readonly TestWorld _w = new();
    private readonly List<string> _events = new();
    private readonly Zenk_Mission _m;

    /// <summary>
    /// The events have to be assigned before listeners are added, since a mission added from code
    /// has them as null.
    /// </summary>
    public MissionTests()
    {
        _m = _w.Add<Zenk_Mission>("Mission");
        // Level data supplies the events; here they are supplied by hand.
        _m.MissionIncreased = new();
        _m.MissionDecreased = new();
        _m.MissionCompleted = new();
        _m.MissionIncreased.AddListener(() => _events.Add($"+{_m.MissionIncreaserNum}"));
        _m.MissionDecreased.AddListener(() => _events.Add($"back {_m.MissionIncreaserNum}"));
        _m.MissionCompleted.AddListener(() => _events.Add($"done {_m.MissionCompletedOk}"));
    }

    [Fact]
    public void Steps_count_to_completion_once_and_go_on_counting()
    {
        _m.MissionNumber = 3;

        for (var i = 0; i < 4; i++) _m.MissionIncrease();

        // The entry "done False" shows that the completion event is raised before
        // MissionCompletedOk is set, so a listener that reads the flag still sees false. The
        // fourth step raises no second completion.
        Assert.Equal(["+1", "+2", "+3", "done False", "+4"], _events);
        Assert.Equal(4, _m.MissionIncreaserNum);
        Assert.True(_m.MissionCompletedOk);
    }

    [Fact]
    public void Steps_back_are_refused_after_completion()
    {
        _m.MissionNumber = 1;
        _m.MissionIncrease();
        _events.Clear();

        _m.MissionDecrease();

        Assert.Empty(_events);
        Assert.Equal(1, _m.MissionIncreaserNum);
    }

    /// <summary>
    /// Cancelling stops steps in both directions and keeps the count at 1. ResetFunc still works in
    /// that state, and counting resumes only after the mission is activated again.
    /// </summary>
    [Fact]
    public void A_cancelled_mission_ignores_steps_but_not_resets()
    {
        _m.MissionNumber = 5;
        _m.MissionIncrease();
        _m.CancelMissionScript();
        _events.Clear();

        _m.MissionIncrease();
        _m.MissionDecrease();
        Assert.Empty(_events);
        Assert.Equal(1, _m.MissionIncreaserNum);

        _m.ResetFunc();
        Assert.Equal(0, _m.MissionIncreaserNum);
        _m.ActivateAgainMissionScript();
        _m.MissionIncrease();
        Assert.Equal(["+1"], _events);
    }

    /// <summary>
    /// MissionNumber is left at its default of 0. The step to 1 does not complete, because the
    /// count has to equal the target and not just exceed it; going to -1 and back to 0 does.
    /// </summary>
    [Fact]
    public void With_a_target_of_zero_only_returning_to_zero_completes()
    {
        _m.MissionIncrease();
        Assert.False(_m.MissionCompletedOk);

        _m.ResetMission();
        _m.MissionDecrease();
        _m.MissionIncrease();

        Assert.Equal(["+1", "back -1", "+0", "done False"], _events);
        Assert.True(_m.MissionCompletedOk);
    }

    /// <summary>
    /// The flag is set to true beforehand, so the first row proves that a count of 2 against 3
    /// clears both count and flag. Counts at or above the target are left alone, and no event is
    /// raised either way.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, false)]
    [InlineData(3, 3, 3, true)]
    [InlineData(5, 3, 5, true)]
    public void Checking_resets_only_a_mission_that_falls_short(int count, int target, int countAfter, bool okAfter)
    {
        _m.MissionNumber = target;
        _m.MissionIncreaserNum = count;
        _m.MissionCompletedOk = true;

        _m.CheckMissionCompleteOrNot();

        Assert.Equal(countAfter, _m.MissionIncreaserNum);
        Assert.Equal(okAfter, _m.MissionCompletedOk);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Unlike the ordinary steps, this call ignores cancellation; its listener again runs before
    /// the flag is set.
    /// </summary>
    [Fact]
    public void MissionComp_completes_even_while_cancelled()
    {
        _m.CancelMissionScript();
        _m.MissionComp();
        Assert.Equal(["done False"], _events);
        Assert.True(_m.MissionCompletedOk);
    }

    [Fact]
    public void A_mission_whose_events_level_data_left_out_still_counts_and_completes()
    {
        var bare = _w.Add<Zenk_Mission>("Bare");
        Assert.Null(bare.MissionIncreased);
        bare.MissionNumber = 1;

        // The count goes to -1, 0 and then 1, so a step back, a step forward and a completion are
        // all run with null events.
        bare.MissionDecrease();
        bare.MissionIncrease();
        bare.MissionIncrease();

        Assert.Equal(1, bare.MissionIncreaserNum);
        Assert.True(bare.MissionCompletedOk);
        Assert.Empty(_w.Errors);
    }
}
