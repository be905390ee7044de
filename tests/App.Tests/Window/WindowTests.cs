/*
 * Runs the program as a separate process and judges it from outside: exit codes, printed lines,
 * pictures, draw tapes and replay files. Most tests open a window through RunnerProcess.Windowed;
 * those about a missing display or an unwritable tape take the display away instead. Files go to
 * the test's temporary folder, and where one command's output feeds another, as a recording feeds
 * `sim` and `replay`, the first must have succeeded before its file is read. Small helpers pick
 * out the player's colour and the last printed line.
 */
using Runner.Testing;
using App.Tests.Support;
using Runner.Host.Demo;
using Runner.Host.Replays;
using Runner.App.Rendering;

namespace App.Tests.Window;

/// <summary>The program in a real window (Xvfb's software GL where there is no display). Few and short: each starts the program.</summary>
public sealed class WindowTests() : TempFolderTest("runner-window-")
{
    [WindowFact]
    public void Shot_draws_the_scene_at_the_asked_size_and_the_picture_moves_on()
    {
        var first = PathOf("frame1.png");
        var later = PathOf("frame120.png");
        var a = RunnerProcess.Windowed("shot", "--scene", DemoScene.Name, "--frames", "1", "--size", "640x360", "--out", first);
        Assert.True(a.ExitCode == 0, a.Errors);
        var b = RunnerProcess.Windowed("shot", "--scene", DemoScene.Name, "--frames", "120", "--size", "640x360", "--out", later);
        Assert.True(b.ExitCode == 0, b.Errors);

        var p1 = Png.Read(first);
        var p120 = Png.Read(later);
        Assert.Equal((640, 360), (p1.Width, p1.Height));
        Assert.Equal((640, 360), (p120.Width, p120.Height));

        // Lit shapes give many shades; a blank or flat frame gives a handful.
        Assert.True(p1.Pixels.Distinct().Count() > 300, $"only {p1.Pixels.Distinct().Count()} colours");
        // The player's blue, lit or in shade, shows in the lower middle where the camera keeps it.
        var player = 0;
        // Searches the lower half and the middle third: at 640x360 that is rows 180 to 359 and
        // columns 213 to 425.
        for (var y = p1.Height / 2; y < p1.Height; y++)
            for (var x = p1.Width / 3; x < p1.Width * 2 / 3; x++)
                if (IsPlayerBlue(p1[x, y])) player++;
        Assert.True(player > 200, $"player colour on {player} pixels");

        // Pairs the pixels by position. At this size more than 230,400 / 50 = 4,608 of them must
        // differ, so a few stray pixels do not pass for movement.
        var changed = p1.Pixels.Zip(p120.Pixels).Count(t => t.First != t.Second);
        Assert.True(changed > p1.Pixels.Length / 50, $"only {changed} pixels differ between frame 1 and 120");
    }

    [WindowFact]
    public void A_drawing_tape_holds_every_frame_and_names_each_mesh_and_typeface_before_drawing_with_it()
    {
        var file = PathOf("run.tape");
        var play = RunnerProcess.Windowed("play", "--levels", ShippedLevels.Root, "--scene", "Level01", "--frames", "30", "--autopilot",
            "--seed", "1", "--size", "640x360", "--draw-tape", file);
        Assert.True(play.ExitCode == 0, play.Errors);
        Assert.Contains("draw tape: 30 frames, 0 drawings it does not hold", play.Output);

        var reader = new TapeReader(File.ReadAllBytes(file));
        Assert.True(reader.Head());
        // Ids are added as their definitions are read, so looking one up at a drawing proves that
        // the definition came earlier on the tape, not merely somewhere on it.
        HashSet<int> meshes = [], fonts = [];
        int frames = 0, shapes = 0, texts = 0;
        var inFrame = false;
        while (!reader.AtEnd)
        {
            var op = reader.Op();
            // Everything but the meshes' and typefaces' own entries is drawn inside a frame.
            Assert.True(inFrame || op is TapeOp.Frame or TapeOp.MeshDef or TapeOp.FontDef, $"{op} outside a frame");
            // The tape is read strictly in sequence. Each case must consume exactly the data of
            // its entry, or the next operation would be read from the middle of this one.
            switch (op)
            {
                case TapeOp.Frame:
                    Assert.False(inFrame, "a frame inside a frame");
                    inFrame = true;
                    // Tuple elements are evaluated left to right, so width is read before height.
                    Assert.Equal((640, 360), (reader.Int(), reader.Int()));
                    break;
                case TapeOp.EndFrame:
                    inFrame = false;
                    frames++;
                    break;
                case TapeOp.MeshDef:
                    meshes.Add(reader.Int());
                    var (vertices, indices, coloured) = (reader.Int(), reader.Int(), reader.Bool());
                    // A vertex takes 28 bytes when coloured and 24 otherwise, and an index takes
                    // two: 4 coloured vertices and 6 indices skip 112 + 12 = 124 bytes.
                    reader.Bytes(vertices * (coloured ? 28 : 24) + indices * 2);
                    break;
                case TapeOp.DrawMesh:
                    Assert.Contains(reader.Int(), meshes);
                    reader.Bytes(68);
                    break;
                case TapeOp.BatchShape:
                    // Read only to move past it; the mesh id is the second number of this entry.
                    reader.Int();
                    Assert.Contains(reader.Int(), meshes);
                    reader.Bytes(68);
                    shapes++;
                    break;
                case TapeOp.FontDef:
                    fonts.Add(reader.Int());
                    // The entry carries a path, not the typeface itself, so that file has to exist
                    // where the tape is read.
                    Assert.True(File.Exists(reader.String()));
                    reader.Int();
                    reader.Bytes(reader.Int() * 4);
                    break;
                case TapeOp.Text:
                    Assert.Contains(reader.Int(), fonts);
                    // The length comes first and is followed by that many bytes plus 20 more: a
                    // length of 5 skips 25.
                    reader.Bytes(reader.Int() + 20);
                    texts++;
                    break;
                default:
                    // Operations that are not checked still have to be stepped over to reach the
                    // next one.
                    reader.Skip(op);
                    break;
            }
        }
        // Frames are counted at their end, so one that was begun but never closed is missing here
        // and also fails the next check.
        Assert.Equal(30, frames);
        Assert.False(inFrame);
        // The level's shapes go through the batch and the HUD's texts are there.
        Assert.True(shapes > 30 * 50 && texts >= 30, $"{shapes} batched shapes, {texts} texts");
    }

    [Fact]
    public void A_drawing_tape_that_cannot_be_written_stops_play_before_a_window_opens()
    {
        var r = RunnerProcess.Headless("play", "--frames", "1", "--draw-tape", PathOf("no/such/folder/run.tape"));
        Assert.Equal(2, r.ExitCode);
        // A missing display also ends with exit code 2, so it is this message that shows the
        // tape's path was tried first.
        Assert.Contains("cannot write the draw tape", r.Errors);
        // " at " is how a stack trace line begins; the user should get a message, not a trace.
        Assert.DoesNotContain(" at ", r.Errors);
    }

    /// <summary>
    /// Expects red, green and blue in the low 24 bits with the top byte clear, as red is taken
    /// without a mask. The ratios let shaded blue pass: (40, 70, 120) holds because 120 exceeds 90,
    /// 80 and 112.
    /// </summary>
    private static bool IsPlayerBlue(int rgb)
    {
        int r = rgb >> 16, g = (rgb >> 8) & 255, b = rgb & 255;
        return b > 90 && b > r * 2 && b > g * 1.6;
    }

    [WindowFact]
    public void A_run_played_in_the_window_is_recorded_and_replays_headless_to_the_same_summary()
    {
        var file = PathOf("play.replay");
        var levels = ShippedLevels.Root;
        var play = RunnerProcess.Windowed("play", "--levels", levels, "--frames", "40", "--report", "--summary", "--record", file, "--seed", "42");
        Assert.True(play.ExitCode == 0, play.Errors);
        Assert.Matches(@"frame time .*mean [\d.]+ ms, p99 [\d.]+ ms", play.Output);

        var replay = Replay.Load(file);
        // Checks the recording itself before it is replayed: the seed given on the command line
        // and one entry for each of the 40 frames.
        Assert.Equal((42, 40), (replay.Seed, replay.Frames.Count));

        var sim = RunnerProcess.Headless("sim", "--input", file, "--levels", levels);
        Assert.True(sim.ExitCode == 0, sim.Errors);
        // Only the last printed line is compared, since `play` was also asked for a timing report
        // and timings differ between runs.
        Assert.Equal(Summaries.OfRun(LastLine(play.Output)), Summaries.OfRun(LastLine(sim.Output)));

        var back = RunnerProcess.Windowed("replay", file, "--levels", levels, "--summary");
        Assert.True(back.ExitCode == 0, back.Errors);
        Assert.Equal(Summaries.OfRun(LastLine(sim.Output)), Summaries.OfRun(LastLine(back.Output)));
    }

    [WindowFact]
    public void A_recording_killed_midway_leaves_the_old_replay_and_what_it_wrote_is_refused_as_incomplete()
    {
        const string old = "the old replay\n";
        // The old content need not be a valid replay; it only has to be recognisable afterwards,
        // to show that the recording did not touch it.
        var file = Write("run.replay", old);
        // A local function, not a stored list, so the folder is looked at afresh on each poll and
        // once more after the kill.
        string[] Parts() => Directory.GetFiles(Dir).Where(f => f != file).ToArray();
        // Killed once frames have reached the disk: the part beside the replay holds more than its header.
        Assert.True(RunnerProcess.KillWindowedWhen(() => Parts() is [var part] && new FileInfo(part).Length > 4096,
            "play", "--levels", ShippedLevels.Root, "--frames", "100000", "--record", file, "--seed", "3"), "the recording was not under way");

        Assert.Equal(old, File.ReadAllText(file));
        var sim = RunnerProcess.Headless("sim", "--input", Assert.Single(Parts()), "--levels", ShippedLevels.Root);
        Assert.Equal(1, sim.ExitCode);
        // The unfinished file must be turned down with its name and a line number, not replayed as
        // a shorter run.
        Assert.Matches(@"^runner: .*\.replay:\d+: the replay is incomplete: it has no 'end' line", sim.Errors.TrimEnd());
    }

    public static TheoryData<string> BuildList() => [.. ShippedLevels.BuildList];

    // Lit shapes give many shades and no colour covers nearly all of the frame; an empty sky is one colour.
    [WindowTheory]
    [MemberData(nameof(BuildList))]
    public void Every_scene_of_the_build_list_draws_something(string scene)
    {
        var file = PathOf($"scene-{scene}.png");
        var shot = RunnerProcess.Windowed("shot", "--levels", ShippedLevels.Root, "--scene", scene, "--frames", "30", "--size", "640x360", "--out", file);
        Assert.True(shot.ExitCode == 0, shot.Errors);
        var png = Png.Read(file);
        // Size of the largest group of equal pixels. At 640x360 it must stay below 184,320 of the
        // 230,400, so an empty frame with a small detail in it still fails.
        var commonest = png.Pixels.GroupBy(p => p).Max(g => g.Count());
        Assert.True(commonest < png.Pixels.Length * 0.8, $"{scene}: one colour on {commonest * 100 / png.Pixels.Length}% of the frame");
        Assert.True(png.Pixels.Distinct().Count() > 200, $"{scene}: only {png.Pixels.Distinct().Count()} colours");
    }

    [WindowFact]
    public void Output_that_cannot_be_written_fails_in_one_line_with_exit_1()
    {
        // The paths fail at different stages: a wrong ending or a folder can be told from the
        // path, while /dev/full can be opened and refuses only the writing, so errors that come
        // late must be reported just as briefly.
        var cases = new (string[] Args, string Message)[]
        {
            (["shot", "--frames", "1", "--out", PathOf("picture.txt")], "does not end in .png"),
            (["shot", "--frames", "1", "--out", "/etc/hostname/picture.png"], "is a file, not a folder"),
            (["shot", "--frames", "1", "--out", "/proc/self/picture.png"], "/proc/self/picture.png: cannot write the picture"),
            (["shot", "--frames", "1", "--out", Path.GetTempPath()], "is a folder"),
            (["play", "--frames", "1", "--record", Path.GetTempPath()], "is a folder"),
            (["play", "--frames", "1", "--record", ""], "the output path is empty"),
            (["play", "--frames", "1", "--record", "/dev/full"], "/dev/full: cannot write the replay"),
        };
        foreach (var (args, message) in cases)
        {
            var r = RunnerProcess.Windowed([.. args, "--scene", DemoScene.Name]);
            Assert.True(r.ExitCode == 1, $"{string.Join(' ', args)}: exit {r.ExitCode}\n{r.Errors}");
            var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly one line: a stack trace or a second message after the first would fail here.
            Assert.True(lines.Length == 1, $"{string.Join(' ', args)}:\n{r.Errors}");
            Assert.StartsWith("runner: ", lines[0]);
            Assert.Contains(message, lines[0]);
        }
    }

    /// <summary>
    /// Trailing line breaks are trimmed first, as the split would otherwise end in an empty string:
    /// "a\nb\n" gives "b".
    /// </summary>
    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

    [Theory]
    [InlineData(null)]
    [InlineData(":177")] // set but unreachable: the window library would crash on it
    public void Without_a_display_the_window_commands_say_so_in_one_line_and_exit_with_2(string? display)
    {
        // The last case passes no arguments, so starting the program without a command is held to
        // the same rule.
        foreach (var args in new[] { new[] { "play" }, ["shot", "--out", PathOf("none.png")], [] })
        {
            var r = RunnerProcess.WithDisplay(display, args);
            Assert.Equal(2, r.ExitCode);
            var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // The message has to name both ways on: the headless command and a virtual display.
            Assert.Contains("runner sim", lines[0]);
            Assert.Contains("Xvfb", lines[0]);
            Assert.DoesNotContain(" at ", r.Errors + r.Output);
        }
    }
}
