using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Runner.Host.Balance;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// `runner balance`: the autopilot plays every level of the build list at a few skills and many seeds, on every
/// core; prints a table per level and skill and writes it with a chart of the difficulty curve.
/// </summary>
public static class BalanceCommand
{
    public const string TableFile = "balance.md";

    /// <summary>Most seeds a level and skill is played with: each is a run of up to a few minutes of play.</summary>
    public const int MaxSeeds = 10_000;
    public const string ChartFile = "balance.png";

    /// <summary>Draws the difficulty curve of the rows to a PNG at path; the window program brings the charting library.</summary>
    public delegate void ChartWriter(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> levels, IReadOnlyList<string> skills, string path);

    public sealed record Settings
    {
        public string? Levels { get; init; }
        public IReadOnlyList<string> Scenes { get; init; } = [];
        public IReadOnlyList<string> Skills { get; init; } = [];
        public int Seeds { get; init; } = 16;
        public int FirstSeed { get; init; } = 1;
        public int Frames { get; init; } = BalanceRun.DefaultFrames;
        public int Jobs { get; init; } = Environment.ProcessorCount;

        /// <summary>Folder for the table and the chart; null writes neither.</summary>
        public string? Out { get; init; } = "docs";

        /// <summary>Draws the chart beside the table; without one only the table is written.</summary>
        public ChartWriter? Chart { get; init; }
    }

    public static Command Create(ChartWriter? chart = null)
    {
        var levels = CommonOptions.Levels();
        var scene = new Option<string[]>("--scene") { Description = "A level to play; repeat for more (default: every level of the build list)" };
        var skill = new Option<string[]>("--skill") { Description = $"A skill to play at; repeat for more (default: all of {string.Join(", ", AutopilotSkill.Standard.Select(s => s.Name))})" };
        var seeds = new Option<int>("--seeds") { Description = "Runs per level and skill, one per seed", DefaultValueFactory = _ => 16 };
        var firstSeed = new Option<int>("--first-seed") { Description = "The first seed; the others follow it", DefaultValueFactory = _ => 1 };
        var frames = new Option<int>("--frames") { Description = "Frames a run may take before it counts as unfinished", DefaultValueFactory = _ => BalanceRun.DefaultFrames };
        var jobs = new Option<int>("--jobs") { Description = "Runs played at once (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount };
        var outDir = new Option<string>("--out") { Description = $"Folder for {TableFile} and {ChartFile}", DefaultValueFactory = _ => "docs" };
        var command = new Command("balance", "Play every level with the autopilot at several skills and seeds; print and chart the difficulty.")
        {
            levels, scene, skill, seeds, firstSeed, frames, jobs, outDir,
        };
        command.SetAction(r => Run(new Settings
        {
            Levels = r.GetValue(levels), Scenes = r.GetValue(scene) ?? [], Skills = r.GetValue(skill) ?? [],
            Seeds = r.GetValue(seeds), FirstSeed = r.GetValue(firstSeed), Frames = r.GetValue(frames), Jobs = r.GetValue(jobs), Out = r.GetValue(outDir), Chart = chart,
        }, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        if (settings.Seeds is < 1 or > MaxSeeds) return Exit.Fail(error, Exit.BadUsage, $"--seeds is a whole number from 1 to {MaxSeeds}, not {settings.Seeds}");
        if ((long)settings.FirstSeed + settings.Seeds - 1 > int.MaxValue)
            return Exit.Fail(error, Exit.BadUsage, $"--first-seed {settings.FirstSeed} with --seeds {settings.Seeds} goes past the last seed, {int.MaxValue}");
        if (settings.Frames < 1) return Exit.Fail(error, Exit.BadUsage, "--frames must be at least 1");
        if (settings.Jobs < 1) return Exit.Fail(error, Exit.BadUsage, "--jobs must be at least 1");
        var skills = new List<AutopilotSkill>();
        foreach (var name in settings.Skills)
        {
            if (AutopilotSkill.Standard.FirstOrDefault(s => s.Name == name) is { } found) skills.Add(found);
            else return Exit.Fail(error, Exit.BadUsage, UnknownSkill(name));
        }
        if (skills.Count == 0) skills.AddRange(AutopilotSkill.Standard);

        // Said before the runs, so an output that cannot be written costs no waiting.
        if (settings.Out is { } outDir && OutputProblem(outDir, settings.Chart != null) is { } outProblem) return Exit.Fail(error, Exit.BadContent, outProblem);
        var folder = settings.Levels ?? LevelsFolder.Default;
        List<string> levels;
        try { levels = Preflight(folder, settings.Scenes); }
        catch (SessionException e)
        {
            return Exit.Fail(error, e.ExitCode, e.Message);
        }
        var run = new BalanceRun
        {
            LevelsFolder = folder, Levels = levels, Skills = skills,
            Seeds = Enumerable.Range(settings.FirstSeed, settings.Seeds).ToList(), MaxFrames = settings.Frames, Jobs = settings.Jobs,
        };

        var progress = ProgressLine.For(error, "balance");
        var clock = Stopwatch.StartNew();
        var done = 0;
        var work = Task.Run(() => run.Play(n => Volatile.Write(ref done, n)));
        while (!work.Wait(100)) progress.Report(Volatile.Read(ref done), run.Count, "runs");
        progress.Clear();
        IReadOnlyList<PlayResult> results;
        try { results = work.GetAwaiter().GetResult(); }
        catch (AggregateException e) when (e.Flatten().InnerExceptions.FirstOrDefault() is SessionException why)
        {
            // A level that cannot start on a worker (its files changed since the preflight, say).
            return Exit.Fail(error, why.ExitCode, why.Message);
        }

        var names = skills.Select(s => s.Name).ToList();
        var all = BalanceReport.Rows(results, levels, names);
        // A scene that shows no end (the level format's demo) is played but kept out of the table and the curve.
        var endless = levels.Where(l => all.Any(r => r.Level == l && !r.CanEnd)).ToList();
        var rows = all.Where(r => r.CanEnd).ToList();
        var charted = levels.Except(endless).ToList();
        var curve = BalanceCurve.Judge(rows, charted, names);
        output.Write(BalanceReport.Table(rows));
        foreach (var v in curve) output.WriteLine(v.Line);
        if (endless.Count > 0) output.WriteLine(Endless(endless));
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {run.Count} runs on {run.Jobs} threads in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (settings.Out is not { } dir) return Exit.Ok;
        var table = Path.Combine(dir, TableFile);
        var chart = Path.Combine(dir, ChartFile);
        if (OutputFile.WriteText(table, Document(run, skills, rows, curve, endless, settings.Chart != null), "report") is { } failure) return Exit.Fail(error, Exit.BadContent, failure);
        if (settings.Chart is { } draw && OutputFile.WriteReplacing(chart, temp =>
            {
                draw(rows, charted, names, temp);
                return true;
            }, what: "chart") is { } chartFailure)
            return Exit.Fail(error, Exit.BadContent, chartFailure);
        output.WriteLine(settings.Chart is null ? $"wrote {table}" : $"wrote {table} and {chart}");
        return Exit.Ok;
    }

    /// <summary>
    /// The levels to play, each started once here, so a misspelt name or a broken level is told in one line
    /// before any time is spent.
    /// </summary>
    private static List<string> Preflight(string folder, IReadOnlyList<string> asked)
    {
        var levels = asked.Count > 0 ? asked.Distinct().ToList() : null;
        if (levels is null)
        {
            var first = GameSession.Start(SceneSources.Resolve(folder, null), null, 0);
            levels = first.World.SceneLoader.Source.BuildList.ToList();
        }
        foreach (var level in levels) GameSession.Start(SceneSources.Resolve(folder, level), level, 0);
        return levels;
    }

    // The folder must be there, as every output's is; the table and the chart must be files that can be replaced.
    private static string? OutputProblem(string dir, bool chart) =>
        OutputFile.Probe(Path.Combine(dir, TableFile), what: "report") ?? (chart ? OutputFile.Probe(Path.Combine(dir, ChartFile), ".png", "chart") : null);

    private static string UnknownSkill(string name)
    {
        var names = AutopilotSkill.Standard.Select(s => s.Name).ToList();
        var near = Suggest.Nearest(name, names);
        return $"no skill named '{name}'; the skills are {string.Join(", ", names)}" + (near is null ? "" : $"; did you mean '{near}'?");
    }

    private static string Endless(IReadOnlyList<string> levels) =>
        $"Not in the table: {string.Join(", ", levels)}, which {(levels.Count == 1 ? "shows" : "show")} no \"Complete\" or failure panel and so cannot end; every run of {(levels.Count == 1 ? "it" : "them")} ran out of frames.";

    /// <summary>The report file: how it was made, the table and the chart.</summary>
    private static string Document(BalanceRun run, IReadOnlyList<AutopilotSkill> skills, IReadOnlyList<BalanceRow> rows, IReadOnlyList<CurveVerdict> curve, IReadOnlyList<string> endless, bool chart)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("# Difficulty report\n\n");
        text.Append(c, $"Written by `runner balance`: the autopilot played each level alone, {run.Seeds.Count} seeds ({run.Seeds[0]} to {run.Seeds[^1]}) ");
        text.Append(c, $"at each skill, at most {run.MaxFrames} frames ({run.MaxFrames / 60.0:0} s) a run. The same seeds give the same table on any number of cores.\n\n");
        text.Append("| skill | reaction delay | aim wander | looks ahead | steers |\n|---|---:|---:|---:|---|\n");
        foreach (var s in skills)
            text.Append(c, $"| {s.Name} | {s.ReactionFrames} frames ({s.ReactionFrames * 1000.0 / 60:0} ms) | up to {s.Noise:0.00} m | {s.LookAhead:0} m | {(s.Steers ? "yes" : "no: taps the start, nothing else")} |\n");
        text.Append("\nA run is completed when the level shows its \"Complete\" panel, failed when it shows \"Failed\" or \"Defeat\", ");
        text.Append("unfinished otherwise. The score is the level's when the run ended; its share of pickups is that score over the pickups ");
        text.Append("the level lays (runner levels only), so levels compare on one axis. The time to finish counts completed runs only.\n\n");
        text.Append(BalanceReport.Markdown(rows));
        if (endless.Count > 0) text.Append('\n').Append(Endless(endless)).Append('\n');
        text.Append("\n## The curve\n\n");
        text.Append(c, $"Per level: completion and share of pickups fall (or stay) from {skills[0].Name} to {skills[^1].Name}; and for {BalanceCurve.AcrossLevels}, from each runner level to the next.\n\n");
        foreach (var v in curve) text.Append("- ").Append(v.Line).Append('\n');
        if (chart) text.Append(c, $"\n![The difficulty curve]({ChartFile})\n");
        return text.ToString();
    }
}
