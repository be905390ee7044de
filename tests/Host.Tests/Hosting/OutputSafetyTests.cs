/*
 * Drives traces, replays, schemas, logs and reports into a folder and checks both the one-line
 * failure and the files left there. Some tests go through the command line with Run and Sim;
 * others hold a ReplayWriter or FrameTrace directly, where they must interleave it, abandon it or
 * fill its disk. Several first put Old at the target path, so an untouched file can be told from a
 * replaced one. SmallDisk has to run before a test writes to the folder, because it mounts over
 * it, and Dispose takes that mount away again.
 */
using System.Diagnostics;
using Host.Tests.Support;
using Runner.Host.Commands;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;
using Runner.Platform;

namespace Host.Tests.Hosting;

/// <summary>
/// What the program writes survives whatever happens while it writes: a disk that fills, a run that stops midway,
/// two runs on one path. Each time the old file is there as it was, or a whole new one, never a part or a mix.
/// </summary>
public sealed class OutputSafetyTests : IDisposable
{
    /// <summary>
    /// Text that no writer here produces, so finding it again proves the file was not replaced.
    /// </summary>
    private const string Old = "the old file\n";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and may
    /// check its full list of files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-outputs-").FullName;

    public void Dispose()
    {
        // The unmount comes first: a folder cannot be deleted while a file system is mounted on
        // it.
        if (_mounted) RunTool("umount", _dir);
        Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => HostCli.Capture(args);

    /// <summary>
    /// The arguments shared by the sim runs; callers spread them and add the output option under
    /// test.
    /// </summary>
    private static string[] Sim(string scene, int frames) => ["sim", "--scene", scene, "--frames", frames.ToString(), "--levels", CommandTests.RepoLevels];

    /// <summary>
    /// The trailing line break is trimmed before splitting, so exactly one line may remain, and it
    /// must carry the program's failure prefix. The whole text goes into the assertion message to
    /// show what else was printed.
    /// </summary>
    private static void AssertOneFailureLine(string errors)
    {
        var lines = errors.TrimEnd().Split('\n');
        Assert.True(lines.Length == 1 && lines[0].StartsWith(Exit.Prefix, StringComparison.Ordinal), "one failure line:\n" + errors);
    }

    // ------------------------------------------------------------------ a full disk

    private bool _mounted;

    /// <summary>
    /// Mounts a small file system over the test's folder, filled but for a few pages, when this machine lets the
    /// tests mount one (root on Linux); false elsewhere.
    /// </summary>
    private bool SmallDisk()
    {
        // The checks run left to right, so mount is tried only as root on Linux. Any other exit
        // code than 0, including the -1 of a missing tool, means no small disk and lets the caller
        // end early.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || RunTool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", _dir) != 0) return false;
        // Set at once after the mount, so Dispose still unmounts if filling the disk throws.
        _mounted = true;
        // Written while there is room; once the filler has taken the space this might fail.
        File.WriteAllText(Path.Combine(_dir, "old"), Old);
        using (var filler = new FileStream(Path.Combine(_dir, "filler"), FileMode.CreateNew))
        {
            var page = new byte[4096];
            // Writes pages until the disk refuses one; the exception is the expected way out of
            // the loop.
            try { while (true) filler.Write(page); }
            catch (IOException) { }
            // Gives back three pages, 12288 bytes. An output can then start its temporary and run
            // out of space partway, instead of failing on its first byte.
            filler.SetLength(Math.Max(0, filler.Length - 3 * 4096));
        }
        return true;
    }

    private static int RunTool(string tool, params string[] args)
    {
        try
        {
            // Redirected so that the tools' messages stay out of the test output; only the exit
            // code is used.
            var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public static TheoryData<string> Outputs() => ["trace", "replay", "schema"];

    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_on_a_disk_that_fills_keeps_the_old_file_and_leaves_no_part(string output)
    {
        if (!SmallDisk()) return;
        var path = Path.Combine(_dir, "old");
        string? failure;
        if (output == "replay")
        {
            // The replay is written directly, without a command. Write does not throw when the
            // disk fills; the reason is kept and comes back from Close.
            var writer = new ReplayWriter(path, 1, "Level01");
            for (var i = 0; i < 5000; i++) writer.Write(new FrameInput(1f / 60f, i % 2 == 0, new Vec2(i, i), 1280, 720));
            failure = writer.Close();
        }
        else
        {
            var (code, _, err) = output == "trace" ? Run([.. Sim("Level01", 600), "--trace", path]) : Run("schema", "--out", path);
            Assert.Equal(Exit.BadContent, code);
            AssertOneFailureLine(err);
            failure = err;
        }
        Assert.Contains("No space left on device", failure);
        Assert.Equal(Old, File.ReadAllText(path));
        // A temporary left behind would show up as a third name.
        Assert.Equal(["filler", "old"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>A disk with room for so many bytes; past them every write fails as a full one does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The sum is tested before the base write, so a refused write leaves the stream's
            // length as it was.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_trace_whose_disk_fills_stops_writing_the_run_goes_on_and_the_end_says_why_once()
    {
        var world = new World(1);
        world.SceneLoader.Source = new CodeSceneSource().Add("A", w => w.CreateObject("Player").Tag = FrameTrace.PlayerTag);
        world.SceneLoader.LoadNow("A");
        // AutoFlush passes each write on to the stream at once, so the 4096 bytes run out during
        // the frames and not first at Close.
        var trace = new FrameTrace(new StreamWriter(new FillingStream(4096)) { AutoFlush = true });
        // 500 frames in 4096 bytes leaves about 8 bytes a frame, so the disk fills well before the
        // end. The loop must finish without a throw, since a failed trace may not stop the run.
        for (var i = 0; i < 500; i++)
        {
            world.BeginFrame(1f / 60f);
            trace.Write(world);
            world.EndFrame();
        }
        var failure = trace.Close();
        Assert.NotNull(failure);
        Assert.Contains("is incomplete: writing it failed after", failure);
        // The reason was already given by the first Close, so the second has nothing to report.
        Assert.Null(trace.Close());
    }

    // ------------------------------------------------------------------ a run that stops midway

    [Fact]
    public void A_recording_that_stops_before_its_end_leaves_the_old_file_and_what_it_wrote_is_refused_as_incomplete()
    {
        var path = Path.Combine(_dir, "run.replay");
        File.WriteAllText(path, Old);
        // As a killed process leaves it: frames written and flushed, the file never closed.
        var writer = new ReplayWriter(path, 7, "Level01");
        for (var i = 0; i < 500; i++) writer.Write(new FrameInput(1f / 60f, false, new Vec2(1, 2), 1280, 720));
        // The writer works in a temporary beside the target, so exactly one other file must be
        // there.
        var part = Directory.GetFiles(_dir).Single(f => f != path);
        // Copied before Dispose, which removes the temporary. The copy keeps what a killed run
        // would leave, to be read back below.
        File.Copy(part, Path.Combine(_dir, "part.replay"));
        // Disposing without Close abandons the recording: the temporary goes and the target is not
        // replaced.
        writer.Dispose();

        Assert.Equal(Old, File.ReadAllText(path));
        Assert.Equal([Path.Combine(_dir, "part.replay"), path], Directory.GetFiles(_dir).Order(StringComparer.Ordinal));
        var (code, _, err) = Run("sim", "--input", Path.Combine(_dir, "part.replay"), "--levels", CommandTests.RepoLevels);
        Assert.Equal(Exit.BadContent, code);
        AssertOneFailureLine(err);
        Assert.Matches(@"part\.replay:\d+: the replay is incomplete: it has no 'end' line", err);
    }

    // ------------------------------------------------------------------ two runs on one path

    [Theory]
    [InlineData("trace")]
    [InlineData("replay")]
    public void Two_writers_on_one_path_leave_the_whole_file_of_the_one_that_ended_last(string output)
    {
        var path = Path.Combine(_dir, "out." + output);
        File.WriteAllText(path, Old);
        // Both are open before either writes, so they can only keep apart if each has a temporary
        // of its own.
        var (a, b) = (Writer(1), Writer(2));
        for (var i = 0; i < 300; i++)
        {
            a.Write(i);
            b.Write(i);
        }
        // The second writer closes first, and its text is saved before the first writer's Close
        // replaces the file.
        Assert.Null(b.Close());
        var whole = File.ReadAllText(path);
        Assert.Null(a.Close());
        // Guards the test itself: if both runs wrote the same text, the two checks below could not
        // tell whose file it is.
        Assert.NotEqual(whole, File.ReadAllText(path));
        Assert.Equal(Expected(1), File.ReadAllText(path));
        Assert.Equal(Expected(2), whole);
        Assert.Equal([path], Directory.GetFiles(_dir));

        (Action<int> Write, Func<string?> Close) Writer(int run)
        {
            // Both kinds of output are returned as the same pair of delegates, so the interleaving
            // above is written once.
            if (output == "replay")
            {
                var r = new ReplayWriter(path, run, "Level01");
                return (i => r.Write(Frame(run, i)), r.Close);
            }
            var world = new World(run);
            world.SceneLoader.Source = new CodeSceneSource().Add("A", w => w.CreateObject("Player").Tag = FrameTrace.PlayerTag);
            world.SceneLoader.LoadNow("A");
            var t = FrameTrace.Open(path);
            return (i =>
            {
                // The step grows with the run, 1/60 s for run 1 and 1/30 s for run 2, and the
                // position carries the run number too, so the traces of the two runs differ.
                world.BeginFrame(1f / 60f * run);
                world.Scene.Find("Player")!.Transform.Position = new Vec3(run, i, 0);
                t.Write(world);
                world.EndFrame();
            }, t.Close);
        }

        // Gives the text a run writes with no other writer open. The file under test is moved
        // aside, the run is repeated on the same path, and the file is moved back over the result.
        // This needs both writers closed and the file in place, and it leaves no extra file for
        // the folder check.
        string Expected(int run)
        {
            var alone = Path.Combine(_dir, "alone");
            File.Move(path, alone);
            var w = Writer(run);
            for (var i = 0; i < 300; i++) w.Write(i);
            w.Close();
            var text = File.ReadAllText(path);
            File.Move(alone, path, overwrite: true);
            return text;
        }
    }

    /// <summary>
    /// Run 1 holds the pointer in every frame, run 2 in every other one (held at 0, up at 1, held
    /// at 2), so their replays differ. The run must not be 0, as it is a divisor.
    /// </summary>
    private static FrameInput Frame(int run, int i) => new(1f / 60f, i % run == 0, new Vec2(run, i), 1280, 720);

    [Fact]
    public async Task Two_sim_runs_tracing_to_one_file_at_once_leave_the_trace_of_one_of_them_whole()
    {
        var path = Path.Combine(_dir, "both.jsonl");
        // Each scene is first traced alone to its own file. ToList makes these runs happen here
        // and not later, when the list is searched.
        var alone = new[] { "Level01", "Level02" }.Select(scene =>
        {
            var own = Path.Combine(_dir, scene + ".jsonl");
            Assert.Equal(0, Run([.. Sim(scene, 300), "--trace", own]).Code);
            return File.ReadAllText(own);
        }).ToList();
        // ToArray starts both tasks before either is awaited, so the runs can overlap.
        var runs = new[] { "Level01", "Level02" }.Select(scene => Task.Run(() => Run([.. Sim(scene, 300), "--trace", path]).Code)).ToArray();
        Assert.All(await Task.WhenAll(runs), code => Assert.Equal(0, code));
        // Either run may end last, so either text is accepted, but it must match in full; a mix of
        // the two scenes equals neither.
        Assert.Contains(File.ReadAllText(path), alone);
    }

    // ------------------------------------------------------------------ where outputs may go

    public static TheoryData<string, string[], string> Places() => new()
    {
        // what, the command line ({dir} the test's folder), and the failure line's end
        { "trace", [.. Sim("Level01", 10), "--trace", "{dir}/none/t.jsonl"], "cannot write the trace (the folder '{dir}/none' does not exist)" },
        { "SDK log", [.. Sim("Level01", 10), "--sdk-log", "{dir}/none/s.jsonl"], "cannot write the SDK log (the folder '{dir}/none' does not exist)" },
        { "log", [.. Sim("Level01", 10), "--log", "{dir}/none/log.jsonl"], "cannot write the log (the folder '{dir}/none' does not exist)" },
        { "a log on a pipe", [.. Sim("Level01", 10), "--log", "{dir}/pipe"], "{dir}/pipe: cannot write the log (it is not a regular file)" },
        { "schema", ["schema", "--out", "{dir}/none/s.json"], "cannot write the schema (the folder '{dir}/none' does not exist)" },
        { "report", ["balance", "--levels", CommandTests.RepoLevels, "--seeds", "1", "--out", "{dir}/none"], "cannot write the report (the folder '{dir}/none' does not exist)" },
        { "a trace on a pipe", [.. Sim("Level01", 10), "--trace", "{dir}/pipe"], "{dir}/pipe: cannot write the trace (it is not a regular file)" },
        { "a trace at a folder", [.. Sim("Level01", 10), "--trace", "{dir}"], "{dir}: cannot write the trace (it is a folder)" },
        { "trace and SDK log on one file", [.. Sim("Level01", 10), "--trace", "{dir}/x", "--sdk-log", "{dir}/x"], "{dir}/x: is both the trace and the SDK log; each output needs a file of its own" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void An_output_whose_place_is_wrong_fails_before_the_run_in_one_line_by_one_rule(string what, string[] args, string failure)
    {
        // The pipe rows need a real named pipe, made here only on Linux; elsewhere they are
        // skipped by the word in their label.
        if (OperatingSystem.IsLinux()) RunTool("mkfifo", Path.Combine(_dir, "pipe"));
        else if (what.Contains("pipe")) return;
        // The rows are static and cannot know the folder of this instance, so {dir} is filled in
        // here, and in the expected text below.
        var (code, output, err) = Run(args.Select(a => a.Replace("{dir}", _dir)).ToArray());
        Assert.Equal(Exit.BadContent, code);
        AssertOneFailureLine(err);
        Assert.EndsWith(failure.Replace("{dir}", _dir), err.TrimEnd());
        // Nothing was played: a run ends with its summary, balance with its table.
        Assert.True(output.Length == 0, what + ":\n" + output);
        // The missing folder must be reported, not quietly created.
        Assert.False(Directory.Exists(Path.Combine(_dir, "none")));
    }

    [Fact]
    public void A_trace_and_a_recording_on_one_file_are_refused_before_anything_is_made()
    {
        var path = Path.Combine(_dir, "x");
        File.WriteAllText(path, Old);
        // The two paths are spelled differently but lead to the same file, so comparing the text
        // alone would miss the clash. The message uses the recording's spelling as it was given.
        var e = Assert.Throws<SessionException>(() => new SessionPlan { Levels = CommandTests.RepoLevels, Trace = path, Record = Path.Combine(_dir, ".", "x") }.Open());
        Assert.Equal($"{Path.Combine(_dir, ".", "x")}: is both the trace and the replay; each output needs a file of its own", e.Message);
        Assert.Equal(Old, File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    // ------------------------------------------------------------------ runs that threw

    private sealed class Thrower : SceneBehaviour
    {
        protected override void OnUpdate()
        {
            // True in frames 5, 15 and 25 of a 30-frame run, which gives the three exceptions and
            // the "frame 5" expected below. The later ones count only because a throw does not end
            // the run.
            if (World.Time.FrameCount % 10 == 5) throw new InvalidOperationException("thrown on purpose");
        }
    }

    [Fact]
    public void A_sim_whose_behaviours_threw_prints_its_summary_then_one_line_with_how_many_and_the_first_and_exits_1()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var settings = new SimCommand.Settings("Level01", 30, Levels: CommandTests.RepoLevels)
        {
            Configure = w => w.SceneLoader.SceneLoaded += s => s.World.CreateObject("Thrower").AddComponent<Thrower>(),
        };
        Assert.Equal(Exit.BadContent, SimCommand.Run(settings, output, error));
        Assert.Contains("\"exceptions\":3", output.ToString().TrimEnd().Split('\n')[^1]);
        // The summary and the failure are read from separate writers, and each must be the last
        // line of its own.
        var last = error.ToString().TrimEnd().Split('\n')[^1];
        Assert.Equal("runner: behaviours threw 3 exceptions in the run; the first: InvalidOperationException in Thrower.OnUpdate: thrown on purpose (frame 5)", last);
    }

    // ------------------------------------------------------------------ failures are one clean line

    public static TheoryData<string[], int, string> Failures() => new()
    {
        { ["balance", "--seeds", "2147483647"], Exit.BadUsage, "runner: --seeds is a whole number from 1 to 10000, not 2147483647" },
        { ["balance", "--first-seed", "2147483647"], Exit.BadUsage, "runner: --first-seed 2147483647 with --seeds 16 goes past the last seed, 2147483647" },
        { ["sim", "--levels", "{dir}/empty"], Exit.BadContent, "runner: project.yaml:1:1: there is no file 'project.yaml'" },
        { ["sim", "--levels", "{dir}/no scenes"], Exit.BadContent, "runner: the build list of project.yaml has no scenes" },
    };

    /// <summary>
    /// Bad option values exit with BadUsage, a bad level folder with BadContent. The first-seed row
    /// relies on the default of 16 seeds: starting at 2147483647, the second seed would already
    /// pass the largest int.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_command_that_cannot_run_says_why_in_one_line(string[] args, int exit, string line)
    {
        // Made for every row, though only the sim rows use them: one folder lacks project.yaml,
        // the other has one with an empty build list.
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        Directory.CreateDirectory(Path.Combine(_dir, "no scenes"));
        File.WriteAllText(Path.Combine(_dir, "no scenes", "project.yaml"), "scenes: []\n");
        var (code, _, err) = Run(args.Select(a => a.Replace("{dir}", _dir)).ToArray());
        Assert.Equal(exit, code);
        Assert.Equal(line, err.TrimEnd());
    }
}
