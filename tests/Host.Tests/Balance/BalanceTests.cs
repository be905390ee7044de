/*
 * Checks the difficulty report in three layers: single plays through BalanceRun.PlayOne, the rows
 * and table that BalanceReport makes from many plays, and the balance command that prints and
 * writes them. A play is fixed by its level, skill and seed, so the tests use plays made one at a
 * time as the expected values for plays spread over several jobs. The command is run twice into
 * two folders under the temporary Dir, and the outputs are compared with each other and with fixed
 * text. The last test needs no shipped level: it builds a small scene in code and switches its
 * panels by hand to see what OutcomeWatch reads.
 */
using Runner.Testing;
using Host.Tests.Support;
using Runner.Game;
using Runner.Host.Balance;
using Runner.Host.Commands;
using Runner.Host.Input;

namespace Host.Tests.Balance;

/// <summary>The difficulty report: its plays, its table against single plays of the same seeds, and its files.</summary>
public sealed class BalanceTests() : TempFolderTest("runner-balance-")
{
    /// <summary>
    /// Single throws unless exactly one standard skill has this name, so renaming the skill stops
    /// these tests at once.
    /// </summary>
    private static readonly AutopilotSkill Novice = AutopilotSkill.Standard.Single(s => s.Name == "novice");

    [Fact]
    public void A_small_balance_on_many_threads_gives_the_table_of_single_plays_of_the_same_seeds()
    {
        // The bridge level: the weakest skill sometimes steers off it, so both outcomes are counted.
        string[] levels = ["Level01", "Level02"];
        // The order here is also the order of the rows checked below: perfect comes before novice
        // within a level.
        AutopilotSkill[] skills = [AutopilotSkill.Perfect, Novice];
        int[] seeds = [1, 2, 3];
        var run = new BalanceRun { LevelsFolder = CommandTests.RepoLevels, Levels = levels, Skills = skills, Seeds = seeds, Jobs = 4 };
        var calls = 0;
        // The callback can arrive on several threads at once, so a plain increment could lose
        // counts. One call a play gives 2 levels x 2 skills x 3 seeds = 12.
        var parallel = run.Play(_ => Interlocked.Increment(ref calls));
        Assert.Equal(12, calls);

        // The loops nest as level, skill, seed, and the lists are compared item by item. The
        // parallel run must therefore return its results in this order, whichever play ends first.
        var single = new List<PlayResult>();
        foreach (var level in levels)
            foreach (var skill in skills)
                foreach (var seed in seeds)
                    single.Add(BalanceRun.PlayOne(CommandTests.RepoLevels, level, skill, seed));
        Assert.Equal(single, parallel);

        var names = skills.Select(s => s.Name).ToList();
        var rows = BalanceReport.Rows(parallel, levels, names);
        // Both sides go through the same Rows and Table, so a difference here comes from the plays
        // and not from the formatting.
        Assert.Equal(BalanceReport.Table(BalanceReport.Rows(single, levels, names)), BalanceReport.Table(rows));
        Assert.Equal(["Level01/perfect", "Level01/novice", "Level02/perfect", "Level02/novice"], rows.Select(r => $"{r.Level}/{r.Skill}"));

        // The perfect autopilot finishes both levels with a score; each row adds up its plays.
        foreach (var r in rows)
        {
            Assert.Equal(3, r.Runs);
            // The three outcomes share out the runs: a play counted twice or left out breaks this
            // sum.
            Assert.Equal(r.Runs, r.Completed + r.Failed + r.Unfinished);
            // The expected counts and extremes are worked out again from the single plays, without
            // using BalanceReport.
            var plays = single.Where(p => p.Level == r.Level && p.Skill == r.Skill).ToList();
            Assert.Equal(plays.Count(p => p.Outcome == LevelOutcome.Completed), r.Completed);
            Assert.Equal(plays.Min(p => p.Score), r.ScoreMin);
            Assert.Equal(plays.Max(p => p.Score), r.ScoreMax);
        }
        Assert.All(rows.Where(r => r.Skill == "perfect"), r =>
        {
            // All three seeds must complete before FinishMean is read, since that value is
            // nullable.
            Assert.Equal(3, r.Completed);
            Assert.True(r.ScoreMin > 0);
            Assert.InRange(r.FinishMean!.Value, 15, 60);
        });
    }

    [Fact]
    public void The_seed_decides_the_wander_of_a_weaker_autopilot_and_the_same_seed_plays_the_same_run()
    {
        // The frame limit cuts the run short on purpose: both plays stop at frame 900 with the
        // level still open, which the outcome and frame count below confirm.
        var a = BalanceRun.PlayOne(CommandTests.RepoLevels, "Level03", Novice, seed: 5, maxFrames: 900);
        var b = BalanceRun.PlayOne(CommandTests.RepoLevels, "Level03", Novice, seed: 5, maxFrames: 900);
        Assert.Equal(a, b);
        Assert.Equal(LevelOutcome.Unfinished, a.Outcome);
        Assert.Equal(900, a.Frames);
        // Seeds 6 to 9 are tried because two seeds may happen to score the same; one score that
        // differs from seed 5 is enough. The query is lazy, so a seed is played only when the
        // assertion reaches it.
        var others = Enumerable.Range(6, 4).Select(s => BalanceRun.PlayOne(CommandTests.RepoLevels, "Level03", Novice, s, 900).Score);
        Assert.Contains(others, s => s != a.Score);
    }

    [Fact]
    public void A_level_without_a_collector_scores_by_its_level_flow_the_arena_one_point_an_enemy()
    {
        // The limit of 3600 frames is only an upper bound here, as the arena has to end by itself
        // as completed.
        var arena = BalanceRun.PlayOne(CommandTests.RepoLevels, "Arena", Novice, seed: 1, maxFrames: 3600);
        Assert.Equal(LevelOutcome.Completed, arena.Outcome);
        Assert.Equal(3, arena.Score);
    }

    [Fact]
    public void Balance_prints_its_table_and_writes_it_with_its_chart_the_same_on_one_thread_or_many()
    {
        // The two runs differ only in their job count and output folder. Three scenes are asked
        // for, but Demo cannot end, so the table has 2 levels x 2 skills = 4 rows of 2 runs each.
        string[] Args(int jobs, string dir) => ["balance", "--levels", CommandTests.RepoLevels, "--scene", "Level01", "--scene", "Arena", "--scene", "Demo", "--skill", "perfect",
            "--skill", "casual", "--seeds", "2", "--frames", "900", "--jobs", jobs.ToString(), "--out", dir];
        var one = new StringWriter();
        var many = new StringWriter();
        // The chart is drawn by the window program's charting library; here a stand-in writes what it was given.
        BalanceCommand.ChartWriter chart = (rows, levels, skills, path) =>
            File.WriteAllText(path, $"{rows.Count} rows; {string.Join(",", levels)}; {string.Join(",", skills)}");
        var cli = new Cli(CommandSet.Headless(chart));
        // The folders are made before the runs because File.WriteAllText, used by the chart
        // delegate, does not create a missing folder.
        Directory.CreateDirectory(Path.Combine(Dir, "one"));
        Directory.CreateDirectory(Path.Combine(Dir, "many"));
        Assert.Equal(0, cli.Run(Args(1, Path.Combine(Dir, "one")), one, new StringWriter()));
        Assert.Equal(0, cli.Run(Args(8, Path.Combine(Dir, "many")), many, new StringWriter()));
        // The output folder is printed, so its name is the one expected difference. The comparison
        // relies on the letters "one" appearing nowhere else in the output.
        Assert.Equal(one.ToString().Replace("one", "many", StringComparison.Ordinal), many.ToString());

        var lines = one.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("level    skill    runs  completed", lines[0]);
        // Five lines of table, a line of curve for each level that can end, the scenes that cannot, the files.
        Assert.Equal(9, lines.Length);
        Assert.StartsWith("wrote ", lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("Demo", StringComparison.Ordinal));
        Assert.StartsWith("Level01: the curve holds. Completed perfect 0%, casual 0%; share of pickups perfect ", lines[5]);
        Assert.Equal("Arena: the curve holds. Completed perfect 100%, casual 100%.", lines[6]);
        Assert.StartsWith("Not in the table: Demo, ", lines[7]);
        // 900 frames are too few to finish a runner level: unfinished, with the score it had. In the arena the
        // autopilot fights and clears it: completed, a point for each of its three enemies.
        Assert.Matches(@"^Level01  perfect +2 +0 \(0%\) +0 \(0%\) +2 \(100%\) +[\d.]+ +\d+ +\d+ +\d+% +-$", lines[1]);
        // Rows run by level and then by skill, so Arena with casual is the fourth row, index 4.
        // Its dash stands in the pickup share and a finish time follows; the Level01 row has a
        // share but ends in a dash, as no run finished.
        Assert.Matches(@"^Arena    casual +2 +2 \(100%\) +0 \(0%\) +0 \(0%\) +3\.0 +3 +3 +- +[\d.]+ s \(", lines[4]);

        var table = File.ReadAllText(Path.Combine(Dir, "one", BalanceCommand.TableFile));
        Assert.Equal(table, File.ReadAllText(Path.Combine(Dir, "many", BalanceCommand.TableFile)));
        Assert.Contains("| Arena | casual | 2 | 2 (100%) | 0 (0%) | 0 (0%) | 3.0 | 3 | 3 |", table);
        Assert.Contains("![The difficulty curve](balance.png)", table);
        Assert.Contains("\n- Arena: the curve holds.", table);
        Assert.Contains("Not in the table: Demo, ", table);
        Assert.DoesNotContain("| Demo |", table);
        // The chart gets the same four rows as the table, and its list of levels leaves Demo out
        // as well.
        Assert.Equal("4 rows; Level01,Arena; perfect,casual", File.ReadAllText(Path.Combine(Dir, "one", BalanceCommand.ChartFile)));
    }

    [Fact]
    public void The_watch_reads_the_end_a_level_shows_and_a_scene_change_ends_it_unfinished()
    {
        var world = new World();
        // Both are assigned when the loader runs the builder of scene A, so they can be used only
        // after LoadNow("A").
        SceneObject? complete = null, failed = null;
        world.SceneLoader.Source = new CodeSceneSource()
            .Add("A", w =>
            {
                var canvas = w.CreateObject("Canvas");
                canvas.AddComponent<UiCanvas>();
                // The name decides the outcome: both panels carry a ResultPanel, but only the one
                // named by OutcomeWatch.CompletePanel reads as completed, while "Defeat" reads as
                // failed.
                complete = w.CreateObject(OutcomeWatch.CompletePanel, canvas.Transform);
                complete.AddComponent<ResultPanel>();
                complete.SetActive(false);
                failed = w.CreateObject("Defeat", canvas.Transform);
                failed.AddComponent<ResultPanel>();
                failed.SetActive(false);
            })
            .Add("B", _ => { });
        Assert.True(world.SceneLoader.LoadNow("A"));
        // The watch is made once A is loaded, and takes A as its level. Loading B later is
        // therefore a change away from the watched level.
        var watch = new OutcomeWatch(world);
        Assert.Null(watch.Check());
        Assert.Equal("A", watch.Level);
        Assert.Null(watch.Score);
        failed!.SetActive(true);
        Assert.Equal(LevelOutcome.Failed, watch.Check());
        // Hidden again first, so that only one panel shows at each check and the answer cannot
        // depend on which is looked at first.
        failed.SetActive(false);
        complete!.SetActive(true);
        Assert.Equal(LevelOutcome.Completed, watch.Check());
        Assert.True(world.SceneLoader.LoadNow("B"));
        // Completed was read just before, yet the answer is now Unfinished: Check judges the
        // current state at each call and does not hold on to an earlier outcome.
        Assert.Equal(LevelOutcome.Unfinished, watch.Check());
    }
}
