/*
 * Drives the `sim` command in process and checks the JSON lines that `--trace` leaves on disk,
 * then drives `FrameTrace` directly where a test needs control of single frames. The command tests
 * go through `Run`, look at the exit code first and then parse the file with `Vector` or `Pixel`,
 * or compare its lines or bytes whole. The expected values come from a second run with other
 * options, or from a `LevelView` stepped alongside the lines. Trace files go in `Dir`, the folder
 * the base class makes for the test and removes afterwards.
 */
using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using Runner.Host.Commands;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;

namespace Host.Tests;

/// <summary>`--trace FILE`: one JSON line per frame with the drawn positions of the player and the camera and the sounds started.</summary>
public sealed class TraceCommandTests() : TempFolderTest("runner-trace-")
{
    private static (int Code, string Out, string Err) Run(params string[] args) => HostCli.Capture(args);

    /// <summary>
    /// Trims first, since output that ends in a newline would otherwise split into an empty last
    /// element.
    /// </summary>
    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

    private static Vec3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    [Fact]
    public void Sim_writes_a_line_per_frame_in_which_the_running_player_and_camera_move_on_every_frame()
    {
        var file = Path.Combine(Dir, "level01.jsonl");
        var (code, output, errors) = Run("sim", "--scene", "Level01", "--frames", "600", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", file);
        Assert.True(code == 0, errors);
        var lines = File.ReadAllLines(file);
        Assert.Equal(600, lines.Length);
        var players = new List<Vec3>();
        var cameras = new List<Vec3>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = JsonDocument.Parse(lines[i]).RootElement;
            // Compares the names as a sequence, so a reordered, renamed or added field fails as
            // surely as a missing one.
            Assert.Equal(["frame", "player", "screen", "hidden", "camera", "sounds"], line.EnumerateObject().Select(p => p.Name));
            // Frames are numbered from 1 while the array counts from 0: `lines[0]` must say frame
            // 1 and `lines[599]` frame 600.
            Assert.Equal(i + 1, line.GetProperty("frame").GetInt32());
            players.Add(Vector(line.GetProperty("player")));
            cameras.Add(Vector(line.GetProperty("camera")));
        }
        // The last seconds are the run: both move forward on every frame (the camera less on a curve's outside and
        // while it draws back for a growing tower), and the camera stays behind and above, higher as the tower grows.
        for (var i = 480; i < 600; i++)
        {
            var step = Vec3.Distance(players[i], players[i - 1]);
            Assert.True(step > 0.1f, $"player still on frame {i + 1}");
            // The camera's bound is relative to the player's own step on that frame: if the player
            // moves 0.2, the camera must move more than 0.1.
            Assert.True(Vec3.Distance(cameras[i], cameras[i - 1]) > 0.5f * step, $"camera still on frame {i + 1}");
            Assert.InRange(cameras[i].Y - players[i].Y, 5f, 9.5f);
        }
        // The trace changes nothing of the run.
        var plain = Run("sim", "--scene", "Level01", "--frames", "600", "--autopilot", "--levels", CommandTests.RepoLevels);
        // Only the last line of each output is compared, after `Summaries.OfRun` has reduced it.
        // The two commands differ in `--trace` alone, so a difference here means that tracing
        // disturbed the simulation.
        Assert.Equal(Summaries.OfRun(LastLine(plain.Out)), Summaries.OfRun(LastLine(output)));
    }

    [Fact]
    public void The_same_run_traces_the_same_bytes_and_a_scene_without_a_player_traces_null()
    {
        var a = Path.Combine(Dir, "a.jsonl");
        var b = Path.Combine(Dir, "b.jsonl");
        Assert.Equal(0, Run("sim", "--scene", "Level03", "--frames", "400", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", a).Code);
        Assert.Equal(0, Run("sim", "--scene", "Level03", "--frames", "400", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", b).Code);
        // Comparing bytes rather than parsed values also catches a change in number formatting or
        // line endings between two runs.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));

        // A minimal project: one scene with one object and no player. The command below names no
        // scene, so the project's list has to supply it.
        var levels = Path.Combine(Dir, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "scenes"));
        File.WriteAllText(Path.Combine(levels, "project.yaml"), "scenes: [Bare]\n");
        File.WriteAllText(Path.Combine(levels, "scenes", "Bare.scene.yaml"), "objects:\n  - name: Thing\n");
        var none = Path.Combine(Dir, "bare.jsonl");
        var bare = Run("sim", "--frames", "3", "--levels", levels, "--trace", none);
        Assert.True(bare.Code == 0, bare.Err);
        // The whole text is pinned, including field order, the absence of spaces and the camera
        // position of a scene that sets none.
        Assert.Equal(
            Enumerable.Range(1, 3).Select(i => $"{{\"frame\":{i},\"player\":null,\"screen\":{{\"player\":null,\"top\":null}},\"hidden\":false,\"camera\":[0,6,-9],\"sounds\":[]}}"),
            File.ReadAllLines(none));
    }

    /// <summary>
    /// A JSON null becomes a null `Vec2?`, so a point that is absent can be compared directly with
    /// the nullable values of the view.
    /// </summary>
    private static Vec2? Pixel(JsonElement e) =>
        e.ValueKind == JsonValueKind.Null ? null : new Vec2(e[0].GetSingle(), e[1].GetSingle());

    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("540x960", 540, 960)]
    public void The_screen_fields_are_what_the_framing_sees_in_the_window_the_run_stands_in_for(string? size, int width, int height)
    {
        var file = Path.Combine(Dir, "seen.jsonl");
        string[] args = ["sim", "--scene", "Level01", "--frames", "900", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", file];
        // The null case leaves `--size` out, which pins the default window at 1280 by 720.
        var (code, _, errors) = Run(size is null ? args : [.. args, "--size", size]);
        Assert.True(code == 0, errors);
        var lines = File.ReadAllLines(file);

        // The same run played in the framing tests' view of a window of that size.
        var view = new Framing.LevelView("Level01", width, height, seed: 0);
        int topsSeen = 0, hidden = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            view.Autopilot();
            var line = JsonDocument.Parse(lines[i]).RootElement;
            var screen = line.GetProperty("screen");
            var seen = view.Seen;
            Assert.Equal(seen.Player, Pixel(screen.GetProperty("player")));
            Assert.Equal(seen.Top, Pixel(screen.GetProperty("top")));
            Assert.Equal(seen.Hidden, line.GetProperty("hidden").GetBoolean());
            // These counts keep the equalities above from passing emptily, as they would if both
            // sides reported null throughout.
            if (seen.Top != null) topsSeen++;
            if (seen.Hidden) hidden++;
        }
        // Over the run the tower is carried, and the runner is drawn inside the window.
        Assert.True(topsSeen > 300, $"a tower top on {topsSeen} frames");
        // At most one frame in a hundred, in whole numbers: 900 lines allow 9 hidden frames.
        Assert.True(hidden * 100 <= lines.Length, $"hidden on {hidden} frames");
        var last = Pixel(JsonDocument.Parse(lines[^1]).RootElement.GetProperty("screen").GetProperty("player"))!.Value;
        Assert.InRange(last.X, 0f, width);
        Assert.InRange(last.Y, height * 0.3f, height);
    }

    [Fact]
    public void The_window_size_moves_the_screen_fields_and_leaves_the_world_as_it_is()
    {
        var landscape = Path.Combine(Dir, "landscape.jsonl");
        var portrait = Path.Combine(Dir, "portrait.jsonl");
        var a = Run("sim", "--scene", "Level03", "--frames", "120", "--levels", CommandTests.RepoLevels, "--trace", landscape);
        var b = Run("sim", "--scene", "Level03", "--frames", "120", "--levels", CommandTests.RepoLevels, "--trace", portrait, "--size", "540x960");
        Assert.True(a.Code == 0 && b.Code == 0, a.Err + b.Err);
        var wide = JsonDocument.Parse(File.ReadAllLines(landscape)[^1]).RootElement;
        var tall = JsonDocument.Parse(File.ReadAllLines(portrait)[^1]).RootElement;
        // Raw JSON text is compared, so even a last-digit difference in the world positions fails.
        Assert.Equal(wide.GetProperty("player").GetRawText(), tall.GetProperty("player").GetRawText());
        Assert.Equal(wide.GetProperty("camera").GetRawText(), tall.GetProperty("camera").GetRawText());
        // The runner stands near the middle of each window's width, lower down the taller one.
        var x = Pixel(wide.GetProperty("screen").GetProperty("player"))!.Value;
        var y = Pixel(tall.GetProperty("screen").GetProperty("player"))!.Value;
        // Here `x` is the runner's point in the wide window and `y` its point in the tall one. The
        // horizontal ranges come to 448 to 832 and 189 to 351 pixels.
        Assert.InRange(x.X, 1280 * 0.35f, 1280 * 0.65f);
        Assert.InRange(y.X, 540 * 0.35f, 540 * 0.65f);
        Assert.InRange(x.Y, 720 * 0.4f, 720f);
        Assert.InRange(y.Y, 960 * 0.4f, 960f);
    }

    [Fact]
    public void A_replay_is_traced_in_the_window_it_was_recorded_in()
    {
        var recorded = Path.Combine(Dir, "portrait.replay");
        var replay = new Replay { Seed = 0, Scene = "Level03" };
        // The pointer is never down in these frames, which matches the run below without
        // `--autopilot`. Each frame carries the 540 by 960 window.
        for (var i = 0; i < 120; i++) replay.Frames.Add(new FrameInput(1f / 60f, false, new Vec2(270, 600), 540, 960));
        replay.Save(recorded);
        var fromReplay = Path.Combine(Dir, "replayed.jsonl");
        var standingIn = Path.Combine(Dir, "standing-in.jsonl");
        // No scene, frame count or size is given, so all three have to come from the replay for
        // the two traces to agree.
        var a = Run("sim", "--input", recorded, "--levels", CommandTests.RepoLevels, "--trace", fromReplay);
        var b = Run("sim", "--scene", "Level03", "--frames", "120", "--levels", CommandTests.RepoLevels, "--trace", standingIn, "--size", "540x960");
        Assert.True(a.Code == 0 && b.Code == 0, a.Err + b.Err);
        Assert.Equal(File.ReadAllLines(standingIn), File.ReadAllLines(fromReplay));
    }

    [Theory]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "99999x99999")]
    [InlineData("--size", "junk")]
    [InlineData("--size", "540x960\nx")]
    [InlineData("--size", "540x960", "--input", "run.replay")]
    public void A_bad_window_size_is_one_usage_line_before_anything_runs(params string[] extra)
    {
        var file = Path.Combine(Dir, "never.jsonl");
        string[] args = ["sim", "--scene", "Level01", "--frames", "10", "--levels", CommandTests.RepoLevels, "--trace", file];
        // The last case has a valid size but pairs it with `--input`. This test never creates
        // `run.replay`, so the complaint about `--size` must come before one about a missing file.
        var (code, output, errors) = Run([.. args, .. extra]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The value containing a newline is the hard case: echoed as it stands, it would split the
        // message in two and fail here.
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("runner: --size", line);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_bad_output_exit_1_before_anything_runs()
    {
        // The parent folder is never created, so the trace file cannot be opened.
        var file = Path.Combine(Dir, "no-such-folder", "trace.jsonl");
        var (code, output, errors) = Run("sim", "--scene", "Level01", "--frames", "10", "--levels", CommandTests.RepoLevels, "--trace", file);
        Assert.Equal(1, code);
        Assert.Contains("cannot write the trace", errors);
        Assert.Contains(file, errors);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_player_made_after_the_first_frame_is_traced_from_its_first_frame_on()
    {
        var world = new World();
        world.LoadScene("Run", w => w.CreateObject("Ground"));
        var output = new StringWriter();
        using var trace = new FrameTrace(output);
        SceneObject? player = null;
        for (var i = 0; i < 4; i++)
        {
            world.BeginFrame(1f / 60f);
            // The player appears between `BeginFrame` and `Write` of the third frame, so
            // `lines[2]` must already show it. The earlier null lines prove that a failed lookup
            // is not remembered.
            if (i == 2)
            {
                player = world.CreateObject("Player");
                player.Tag = FrameTrace.PlayerTag;
                player.Transform.Position = new Vec3(1, 2, 3);
            }
            trace.Write(world);
            world.EndFrame();
        }
        // The text is read before `trace` is disposed at the end of the method, so each line must
        // have reached the writer by then.
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.Contains("\"player\":null", lines[1]);
        Assert.Contains("\"player\":[1,2,3]", lines[2]);
        Assert.Contains("\"player\":[1,2,3]", lines[3]);
    }

    [Fact]
    public void Writing_a_line_allocates_nothing()
    {
        var world = new World();
        world.LoadScene("Run", w =>
        {
            // With a tagged player present, the measured path includes writing a position rather
            // than just null.
            var player = w.CreateObject("Player");
            player.Tag = FrameTrace.PlayerTag;
        });
        using var trace = new FrameTrace(new StreamWriter(Stream.Null));
        // Past the writer's first flush, which makes its byte buffer once.
        for (var i = 0; i < 50; i++) { world.BeginFrame(1f / 60f); trace.Write(world); world.EndFrame(); }
        var bytes = 0L;
        for (var i = 0; i < 100; i++)
        {
            world.BeginFrame(1f / 60f);
            // The counter is read right around `Write`, which keeps allocations by the world's own
            // frame out of the sum. It covers this thread only, so work moved to another thread
            // would go unnoticed.
            var before = GC.GetAllocatedBytesForCurrentThread();
            trace.Write(world);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            world.EndFrame();
        }
        Assert.Equal(0, bytes);
        // The 50 warm-up lines and the 100 measured ones, which shows that the zero was not
        // reached by writing nothing.
        Assert.Equal(150, trace.Lines);
    }
}
