/*
 * Drives the collector's finish sequence in a CrowdRig and checks its steps, its box routine, the
 * vacuum's pull and the filling of the candy box. Finish only places the finish line on the
 * player; the sequence runs in the next Frame, so each test steps once before looking. The box
 * routine then waits in real time, whereas the pull begins only after VacuumActivate.
 * World.RunningRoutines shows whether a box routine is still waiting.
 */
using Runner.Game;

namespace Game.Tests.Crowd;

public class FinishTests
{
    /// <summary>
    /// Returns the finish line so that a caller can check whether the sequence switched it off.
    /// </summary>
    private static SceneObject Finish(CrowdRig rig) => rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position);

    [Fact]
    public void The_finish_line_runs_the_whole_sequence()
    {
        var rig = new CrowdRig(running: true);
        rig.Frame(10);
        // Read before the contact, so one frame of running separates it from the detached
        // position; the 0.2 tolerance below covers that movement.
        var cameraAt = rig.Collector.Camera!.Transform.Position;
        var line = Finish(rig);
        rig.Frame();
        var c = rig.Collector;
        var playerAt = rig.Player.Transform.Position;

        Assert.Null(c.Camera!.Transform.Parent);                           // 1. camera rig detached in place
        Assert.True(Vec3.Distance(cameraAt, c.Camera.Transform.Position) < 0.2f);
        Assert.False(c._Controller!.GameStart);                            // 2. steering stopped
        Assert.Equal(0f, rig.Follower.FollowSpeed);
        Assert.False(c.PlayerAnim!.Enabled);                               // 3. player animation off
        Assert.Equal(0f, c.Anim!.BlendAmount);                             // 4. chain animation off
        Assert.Equal(playerAt, c.PlayerVacuumObject!.Transform.Position);  // 5. vacuum placed, opened,
        Assert.True(c.PlayerVacuum!.GetTrigger(AddChar.OpenTrigger));
        Assert.True(rig.Player.Get<RigidBody>()!.IsKinematic);             //    player kinematic
        Assert.Equal(1, rig.World.RunningRoutines);                        // 6. box routine running
        Assert.Null(c._Camera!.Follow);                                    // 7. follow cleared
        Assert.Same(c.LastCameraAimPoint, c._Camera.LookAt);               // 8. re-aimed
        Assert.False(line.IsActive);                                       // 9. finish line off

        rig.Frame(10);
        // Ten more frames leave the player's Z where it was, which shows that stopping the
        // steering and the follower really ended the run.
        Assert.Equal(playerAt.Z, rig.Player.Transform.Position.Z, 3);      // the run has stopped
        Assert.False(c.CandyBox!.GetTrigger(AddChar.OpenTrigger));
    }

    [Fact]
    public void The_box_opens_after_its_real_time_delay_even_with_game_time_stopped_while_the_vacuum_does_not_move()
    {
        var rig = new CrowdRig();
        Finish(rig);
        rig.Frame();
        // With game time at zero the pull's step is zero too, so an activated vacuum leaves the
        // player in place, while the routine's wait goes on.
        rig.World.Time.Scale = 0f;
        rig.Collector.VacuumActivate();
        var at = rig.Player.Transform.Position;
        // A frame is 0.02 s, so the box is still shut after about 2.8 s and open after 15 more
        // frames, at about 3.1 s.
        rig.Frame(140); // 2.8 real seconds
        Assert.False(rig.Collector.CandyBox!.GetTrigger(AddChar.OpenTrigger));
        rig.Frame(15);
        Assert.True(rig.Collector.CandyBox.GetTrigger(AddChar.OpenTrigger));
        Assert.Equal(0, rig.World.RunningRoutines);
        Assert.Equal(at, rig.Player.Transform.Position);
    }

    // Missing reference -> how far the sequence gets.
    [Theory]
    [InlineData("Camera", false, false, true)]      // nothing happens
    [InlineData("body", true, true, true)]          // steps 1-4 and the vacuum, then it ends
    [InlineData("_Camera", true, true, true)]       // ends after the box routine started
    public void A_missing_reference_ends_the_finish_sequence_where_it_is_used(string missing, bool stopped, bool vacuumOpened, bool lineStays)
    {
        // The references are removed while the rig is being built, before any frame runs, so the
        // sequence meets the gap on its first pass.
        var rig = new CrowdRig((r, w) =>
        {
            if (missing == "Camera") r.Collector.Camera = null;
            if (missing == "_Camera") r.Collector._Camera = null;
            if (missing == "body")
            {
                // The steering keeps a body of its own; only the collector's object lacks one.
                var runner = w.CreateObject("Runner");
                runner.AddComponent<RigidBody>().UsesGravity = false;
                runner.AddComponent<SplineFollower>();
                // Without this replacement the missing body would also affect the steering, and
                // the test could not tell which of the two ended the sequence.
                r.Collector._Controller = runner.AddComponent<SwerveMovementWithSpline>();
            }
        }, withBody: missing != "body", running: true);
        // Without a body on the player the finish line needs one for the contact to be reported.
        var line = rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position, withBody: missing == "body");
        rig.Frame();
        var c = rig.Collector;
        Assert.Equal(stopped, !c._Controller!.GameStart);
        Assert.Equal(vacuumOpened, c.PlayerVacuum!.GetTrigger(AddChar.OpenTrigger));
        // Only the _Camera case gets as far as starting the routine; the other two end before it.
        Assert.Equal(missing == "_Camera" ? 1 : 0, rig.World.RunningRoutines);
        Assert.Equal(lineStays, line.IsActive);
        // Each gap is reported as exactly one error, and the frame still completes.
        Assert.Single(rig.W.Errors);
    }

    [Fact]
    public void Two_finish_lines_run_the_sequence_twice_and_start_two_box_routines()
    {
        var rig = new CrowdRig();
        Finish(rig);
        rig.Frame();
        // This makes a new line object, since the first one was switched off. The first routine is
        // still waiting when the second starts, so both are counted.
        Finish(rig);
        rig.Frame();
        Assert.Equal(2, rig.World.RunningRoutines);
    }

    [Fact]
    public void The_vacuum_pulls_a_fraction_of_the_remaining_way_each_frame_and_logs_while_pulling()
    {
        var rig = new CrowdRig((r, _) => r.Collector.VacuumSpeed = 5f);
        Finish(rig);
        rig.Frame();
        rig.Collector.VacuumUpPlayer(); // not pulling yet: nothing
        Assert.Equal(0, rig.W.Log.CountOf(AddChar.VacuumLogText));

        rig.Collector.VacuumActivate();
        Assert.False(rig.Follower.Enabled);
        var snap = rig.Collector.VaccumSnapPoint!.Position;
        var before = rig.Player.Transform.Position;
        rig.Frame();
        var after = rig.Player.Transform.Position;
        // 0.02 s times a speed of 5 gives 0.1, so each frame covers a tenth of what is left and
        // the steps shrink as the player nears the snap point.
        var t = CrowdRig.Step * 5f; // 0.1 of the remaining way
        Assert.True(Vec3.Distance(before + (snap - before) * t, after) < 1e-3f, $"{after}");
        rig.Frame(99);
        // One frame before and 99 here make 100 pulls with one log entry each; the earlier call by
        // hand added none.
        Assert.Equal(100, rig.W.Log.CountOf(AddChar.VacuumLogText));
        // After 100 pulls 0.9 to the power 100 of the way remains, about 0.00003 of it, so the
        // player is close to the point without a final snap.
        Assert.True(Vec3.Distance(snap, rig.Player.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(5, 3, "on,on,on")]
    [InlineData(2, 3, "on,on,as was")]
    [InlineData(0, 3, "as was,as was,as was")]
    [InlineData(-4, 3, "as was,as was,as was")]
    [InlineData(3, 0, "")]
    public void CheckCandyNumber_shows_the_candies_up_to_the_score_and_leaves_the_rest(int score, int candies, string expected)
    {
        var rig = new CrowdRig(candies: candies);
        var box = rig.Collector.BoxCharacters;
        if (candies == 3) box[2]!.Enabled = true; // level data had the third one showing already
        rig.Collector.Score = score;
        rig.Collector.CheckCandyNumber();
        // Below the score a candy must be on. From the score upward it must keep its starting
        // state, which is on for index 2 alone. With a score of 2, the third candy therefore reads
        // "as was" although it is showing.
        var seen = box.Select((r, i) => i < score ? (r!.Enabled ? "on" : "off") : (r!.Enabled == (i == 2) ? "as was" : "changed"));
        Assert.Equal(expected, string.Join(",", seen));
    }
}
