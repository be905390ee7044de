using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using Runner.Host.Commands;
using Runner.Host.Hosting;

namespace Host.Tests;

/// <summary>`--trace FILE`: one JSON line per frame with the drawn positions of the player and the camera and the sounds started.</summary>
public sealed class TraceCommandTests() : TempFolderTest("runner-trace-")
{
    private static (int Code, string Out, string Err) Run(params string[] args) => HostCli.Capture(args);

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
            Assert.Equal(["frame", "player", "camera", "sounds"], line.EnumerateObject().Select(p => p.Name));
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
            Assert.True(Vec3.Distance(cameras[i], cameras[i - 1]) > 0.5f * step, $"camera still on frame {i + 1}");
            Assert.InRange(cameras[i].Y - players[i].Y, 5f, 9.5f);
        }
        // The trace changes nothing of the run.
        var plain = Run("sim", "--scene", "Level01", "--frames", "600", "--autopilot", "--levels", CommandTests.RepoLevels);
        Assert.Equal(Summaries.OfRun(LastLine(plain.Out)), Summaries.OfRun(LastLine(output)));
    }

    [Fact]
    public void The_same_run_traces_the_same_bytes_and_a_scene_without_a_player_traces_null()
    {
        var a = Path.Combine(Dir, "a.jsonl");
        var b = Path.Combine(Dir, "b.jsonl");
        Assert.Equal(0, Run("sim", "--scene", "Level03", "--frames", "400", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", a).Code);
        Assert.Equal(0, Run("sim", "--scene", "Level03", "--frames", "400", "--autopilot", "--levels", CommandTests.RepoLevels, "--trace", b).Code);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));

        var levels = Path.Combine(Dir, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "scenes"));
        File.WriteAllText(Path.Combine(levels, "project.yaml"), "scenes: [Bare]\n");
        File.WriteAllText(Path.Combine(levels, "scenes", "Bare.scene.yaml"), "objects:\n  - name: Thing\n");
        var none = Path.Combine(Dir, "bare.jsonl");
        var bare = Run("sim", "--frames", "3", "--levels", levels, "--trace", none);
        Assert.True(bare.Code == 0, bare.Err);
        Assert.Equal(
            ["{\"frame\":1,\"player\":null,\"camera\":[0,6,-9],\"sounds\":[]}", "{\"frame\":2,\"player\":null,\"camera\":[0,6,-9],\"sounds\":[]}", "{\"frame\":3,\"player\":null,\"camera\":[0,6,-9],\"sounds\":[]}"],
            File.ReadAllLines(none));
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_bad_output_exit_1_before_anything_runs()
    {
        var file = Path.Combine(Dir, "no-such-folder", "trace.jsonl");
        var (code, output, errors) = Run("sim", "--scene", "Level01", "--frames", "10", "--levels", CommandTests.RepoLevels, "--trace", file);
        Assert.Equal(1, code);
        Assert.Contains("cannot write the trace", errors);
        Assert.Contains(file, errors);
        Assert.Equal("", output);
    }

    [Fact]
    public void Writing_a_line_allocates_nothing()
    {
        var world = new World();
        world.LoadScene("Run", w =>
        {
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
            var before = GC.GetAllocatedBytesForCurrentThread();
            trace.Write(world);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            world.EndFrame();
        }
        Assert.Equal(0, bytes);
        Assert.Equal(150, trace.Lines);
    }
}
