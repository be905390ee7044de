/*
 * Runs the sim command through HostCli on a one-object project and checks where --log sends the
 * entries. Levels writes that project into the test's own folder and returns the path for
 * --levels; the timer in its scene logs the line that both tests look for within 20 frames.
 */
using Host.Tests.Support;
using System.Text.Json;

namespace Host.Tests;

/// <summary>--log FILE: the debug log of a headless run as JSON lines, or on the error stream with "-".</summary>
public sealed class LogOptionTests() : TempFolderTest("runner-log-")
{
    // A timer started on creation, whose firing logs a line about itself.
    private string Levels()
    {
        Write("levels/project.yaml", "scenes: [Clock]\n");
        Write("levels/scenes/Clock.scene.yaml", """
            objects:
              - name: Clock
                components:
                  - { type: Zenk_Timer, Timer: 0.1 }
                  - { type: AwakeEvent, AwakeEvents: [{ target: "/Clock#Zenk_Timer", method: WaitAndRaiseTimer }] }
            """);
        return PathOf("levels");
    }

    [Fact]
    public void Each_entry_is_a_json_line_with_its_frame_scene_level_text_and_object()
    {
        var file = PathOf("run.jsonl");
        var (code, _, errors) = HostCli.Capture(["sim", "--levels", Levels(), "--frames", "20", "--log", file]);
        Assert.True(code == 0, errors);
        // Single throws unless exactly one entry has this text, so the timer must fire once in the
        // run. Parsing comes first, so a line that is not JSON fails here too.
        var fired = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.GetProperty("text").GetString() == "Çalıştır.");
        Assert.Equal("Clock", fired.GetProperty("scene").GetString());
        Assert.Equal("info", fired.GetProperty("level").GetString());
        Assert.Contains("Clock", fired.GetProperty("object").GetString());
        // 0.1 s of frames at 60 a second: the sixth or seventh frame.
        Assert.InRange(fired.GetProperty("frame").GetInt32(), 6, 8);
    }

    [Fact]
    public void A_dash_writes_the_lines_to_the_error_stream_and_an_unwritable_file_is_exit_1()
    {
        var (code, output, errors) = HostCli.Capture(["sim", "--levels", Levels(), "--frames", "20", "--log", "-"]);
        Assert.Equal(0, code);
        Assert.Contains("\"text\":\"Çalıştır.\"", errors);
        Assert.DoesNotContain("Çalıştır", output);
        // A folder cannot be opened as a file to write, which makes its path an unwritable log.
        var folder = Directory.CreateDirectory(PathOf("a-folder")).FullName;
        (code, output, errors) = HostCli.Capture(["sim", "--levels", Levels(), "--frames", "20", "--log", folder]);
        Assert.Equal(1, code);
        // TrimEnd drops the final newline, which would otherwise leave an empty last piece after
        // the split.
        Assert.StartsWith($"runner: {folder}: cannot write the log", errors.TrimEnd().Split('\n')[^1]);
        Assert.Equal("", output);
    }
}
