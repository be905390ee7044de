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
        if (settings.Seeds < 1) return Exit.Fail(error, Exit.BadUsage, "--seeds must be at least 1");
        if (settings.Frames < 1) return Exit.Fail(error, Exit.BadUsage, "--frames must be at least 1");
        if (settings.Jobs < 1) return Exit.Fail(error, Exit.BadUsage, "--jobs must be at least 1");
        var skills = new List<AutopilotSkill>();
        foreach (var name in settings.Skills)
        {
            if (AutopilotSkill.Standard.FirstOrDefault(s => s.Name == name) is { } found) skills.Add(found);
            else return Exit.Fail(error, Exit.BadUsage, UnknownSkill(name));
        }
        if (skills.Count == 0) skills.AddRange(AutopilotSkill.Standard);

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
        var rows = BalanceReport.Rows(results, levels, names);
        output.Write(BalanceReport.Table(rows));
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {run.Count} runs on {run.Jobs} threads in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (settings.Out is not { } dir) return Exit.Ok;
        var table = Path.Combine(dir, TableFile);
        var chart = Path.Combine(dir, ChartFile);
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(table, Document(run, skills, rows, settings.Chart != null));
            settings.Chart?.Invoke(rows, levels, names, chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Exit.Fail(error, Exit.BadContent, $"{dir}: cannot write the report ({e.Message})");
        }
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

    private static string UnknownSkill(string name)
    {
        var names = AutopilotSkill.Standard.Select(s => s.Name).ToList();
        var near = Suggest.Nearest(name, names);
        return $"no skill named '{name}'; the skills are {string.Join(", ", names)}" + (near is null ? "" : $"; did you mean '{near}'?");
    }

    /// <summary>The report file: how it was made, the table and the chart.</summary>
    private static string Document(BalanceRun run, IReadOnlyList<AutopilotSkill> skills, IReadOnlyList<BalanceRow> rows, bool chart)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("# Difficulty report\n\n");
        text.Append(c, $"Written by `runner balance`: the autopilot played each level alone, {run.Seeds.Count} seeds ({run.Seeds[0]} to {run.Seeds[^1]}) ");
        text.Append(c, $"at each skill, at most {run.MaxFrames} frames ({run.MaxFrames / 60.0:0} s) a run. The same seeds give the same table on any number of cores.\n\n");
        text.Append("| skill | reaction delay | aim wander |\n|---|---:|---:|\n");
        foreach (var s in skills) text.Append(c, $"| {s.Name} | {s.ReactionFrames} frames ({s.ReactionFrames * 1000.0 / 60:0} ms) | up to {s.Noise:0.00} m |\n");
        text.Append("\nA run is completed when the level shows its \"Complete\" panel, failed when it shows \"Failed\" or \"Defeat\", ");
        text.Append("unfinished otherwise. The score is the level's when the run ended; the time to finish counts completed runs only.\n\n");
        text.Append(BalanceReport.Markdown(rows));
        if (chart) text.Append(c, $"\n![The difficulty curve]({ChartFile})\n");
        return text.ToString();
    }
}
