/*
 * Feeds damaged levels folders to the program and checks how it refuses them. Cases pairs a kind
 * of damage with the text expected for it, and Make turns the kind into a real folder under the
 * test's temporary folder; two theories share that table, one running the check command and one
 * GameSession.Start. The pipe and separator tests build their own folders, and the window test
 * runs the program as a process on two of the kinds. A new kind needs a row in Cases and, unless a
 * good scene file will do, a branch of the same name in Make.
 */
using Runner.Testing;
using App.Tests.Support;
using Runner.Host.Commands;
using Runner.App.Commands;
using Runner.Host.Hosting;
using Runner.App.Hosting;

namespace App.Tests;

/// <summary>
/// Broken or hostile levels folders given to `runner check` and to the start of `runner play`: each gives a clear
/// message naming the file and position and a failing exit code, and nothing of the scene is left half-built.
/// The big file is made sparse at test time (it takes no disk space) and removed afterwards.
/// </summary>
public sealed class BadInputTests() : TempFolderTest("runner-bad-")
{
    /// <summary>
    /// Compared by name, so it is true just for an account called root; Cases uses it to leave out
    /// the row that relies on a read being denied.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    public static TheoryData<string, string> Cases()
    {
        // Positions are line:column, counted from 1. In 'scenes: [L]' nine characters stand before
        // the L, hence 1:10. In deep-lists the first bracket is at column 10, so column 73 is the
        // 64th bracket, which together with the outer mapping makes the 65th level.
        var data = new TheoryData<string, string>
        {
            { "missing", "no such levels folder" },
            { "empty", "project.yaml:1:1: there is no file 'project.yaml'" },
            { "directory-for-file", "project.yaml:1:10: scene 'L' has no file scenes/L.scene.yaml" },
            { "not-text", "scenes/L.scene.yaml:1:1: the file is not UTF-8 text" },
            { "100MB", "scenes/L.scene.yaml:1:1: 'scenes/L.scene.yaml' is 104857600 bytes, more than the limit of 4194304" },
            { "100MB-clip", "Audio file 'audio/big.wav' could not be read: 'audio/big.wav' is 104857600 bytes, more than the limit of 67108864" },
            { "deep-lists", "scenes/L.scene.yaml:1:73: lists and mappings are nested deeper than 64 levels" },
            { "deep-objects", "nested deeper than 64 levels" },
            { "escaping-prefab", "scenes/L.scene.yaml:3:13: prefab name: '../../outside' leaves the levels folder" },
            { "escaping-scene", "project.yaml:1:10: '../../outside' leaves the levels folder" },
            { "link-outside", "project.yaml:1:10: scene 'L': 'scenes/L.scene.yaml' goes through a link; links are not followed in level data" },
            { "escaping-clip", "scenes/L.scene.yaml:5:15: clip name: '../../../outside' leaves the levels folder" },
        };
        // The superuser reads any file, so a file without read permission only fails for other users.
        if (!IsRoot && !OperatingSystem.IsWindows()) data.Add("no-permission", "scenes/L.scene.yaml:1:1: 'scenes/L.scene.yaml' cannot be read");
        return data;
    }

    /// <summary>Builds the broken folder; every case but the first two has a project naming one scene L.</summary>
    private string Make(string kind)
    {
        // The kind is part of the path, so one test can build several kinds side by side.
        var root = Path.Combine(Dir, kind);
        if (kind == "missing") return root;
        Directory.CreateDirectory(root);
        if (kind == "empty") return root;
        // Creates the parent folder first, because File.WriteAllText does not. Paths are relative
        // to root; files meant to lie outside it are written straight under Dir instead.
        void Write(string path, string text)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The project file is good except for escaping-scene, so in the other kinds the fault lies
        // further on.
        Write("project.yaml", kind == "escaping-scene" ? "scenes: [../../outside]\n" : "scenes: [L]\n");
        const string scene = "objects:\n  - name: A\n";
        var scenePath = Path.Combine(root, "scenes", "L.scene.yaml");
        switch (kind)
        {
            case "directory-for-file":
                Directory.CreateDirectory(scenePath);
                break;
            case "not-text":
                Directory.CreateDirectory(Path.GetDirectoryName(scenePath)!);
                // Raw bytes are needed here: WriteAllText encodes its string as valid UTF-8 and
                // could not make this file.
                File.WriteAllBytes(scenePath, [0x6f, 0x62, 0xff, 0xfe, 0xc3, 0x28, 0x0a]);
                break;
            case "100MB":
                Directory.CreateDirectory(Path.GetDirectoryName(scenePath)!);
                // The handle is closed at the end of the statement, before the program opens the
                // file. The length is 104857600 bytes, 25 times the limit of 4194304 that the
                // message quotes.
                using (var f = File.Create(scenePath)) f.SetLength(100L * 1024 * 1024);
                break;
            case "100MB-clip":
                // The scene is well formed and names the clip, so the size of the audio file is
                // the one thing wrong.
                Write("scenes/L.scene.yaml", scene + "    components:\n      - type: AudioSource\n        Clip: clip:big\n");
                Directory.CreateDirectory(Path.Combine(root, "audio"));
                using (var f = File.Create(Path.Combine(root, "audio", "big.wav"))) f.SetLength(100L * 1024 * 1024);
                break;
            case "deep-lists":
                // The brackets balance, so depth is the only fault. A parser that recursed without
                // a limit would risk a stack overflow, which .NET cannot catch and which would end
                // the whole test run.
                Write("scenes/L.scene.yaml", "objects: " + new string('[', 10_000) + new string(']', 10_000) + "\n");
                break;
            case "deep-objects":
                var deep = new System.Text.StringBuilder("objects:\n");
                // Object i has its dash after i*4 spaces and its children key after i*4+2, so the
                // next dash, two spaces further in, belongs to that key. The last object therefore
                // needs 200*4 = 800 spaces. Each object adds a list and a mapping, which takes the
                // nesting far past 64.
                for (var i = 0; i < 200; i++)
                    deep.Append(' ', i * 4).Append("- name: N").Append(i).Append('\n').Append(' ', i * 4 + 2).Append("children:\n");
                deep.Append(' ', 800).Append("- name: Last\n");
                Write("scenes/L.scene.yaml", deep.ToString());
                break;
            case "escaping-prefab":
                Write("scenes/L.scene.yaml", scene + "  - prefab: ../../outside\n");
                // The target really exists outside the levels folder, so the refusal has to come
                // from where the name leads and not from a missing file.
                File.WriteAllText(Path.Combine(Dir, "outside.prefab.yaml"), "name: Outside\n");
                break;
            case "escaping-clip":
                Write("scenes/L.scene.yaml", scene + "    components:\n      - type: AudioSource\n        Clip: clip:../../../outside\n");
                break;
            case "link-outside":
                // The link's target is a good scene, which leaves the link itself as the only
                // reason to refuse.
                File.WriteAllText(Path.Combine(Dir, "outside.scene.yaml"), scene);
                Directory.CreateDirectory(Path.GetDirectoryName(scenePath)!);
                File.CreateSymbolicLink(scenePath, Path.Combine(Dir, "outside.scene.yaml"));
                break;
            case "no-permission":
                Write("scenes/L.scene.yaml", scene);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(scenePath, UnixFileMode.None);
                break;
            default:
                // escaping-scene ends up here, as its fault is already in project.yaml. A kind
                // with no branch of its own also gets this good scene.
                Write("scenes/L.scene.yaml", scene);
                break;
        }
        return root;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Check_names_the_problem_and_exits_1(string kind, string message)
    {
        var folder = Make(kind);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Runner.App.AppCommands.Cli().Run(["check", folder], output, errors);
        Assert.Equal(1, code);
        // The two writers are searched together because the detail may stand on either: problems
        // in files are listed on the output, while the failure line goes to the errors.
        Assert.Contains(message, output + errors.ToString());
        Assert.StartsWith("runner: ", errors.ToString());
        // TrimEnd drops the closing newline, which would otherwise count as a second, empty line.
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.DoesNotContain("Exception", output + errors.ToString());
        Assert.DoesNotContain(" at ", output + errors.ToString());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_refuses_to_start_with_a_clear_reason_and_builds_nothing(string kind, string message)
    {
        var folder = Make(kind);
        var errors = new StringWriter();
        World? world = null;
        // The callback keeps the world so that it can be examined after the throw. It stays null
        // if the start fails before the callback runs, hence the condition further down. Resolve
        // is called inside the lambda, so a failure there counts as well.
        var e = Assert.Throws<SessionException>(() => GameSession.Start(SceneSources.Resolve(folder, null), null, 1, w =>
        {
            world = w;
            WriterLogSink.For(errors)(w);
        }));
        // The reason is the file's own problem, on the error stream or in the one line the launcher prints.
        Assert.Contains(message, errors + e.Message);
        Assert.DoesNotContain(" at ", errors + e.Message);
        if (world != null)
        {
            Assert.Equal(0, world.Scene.ObjectCount);
            Assert.Equal(0, world.Log.ExceptionCount);
        }
    }

    [Theory]
    // Anything in the folder that is not a regular file, referenced or not, is refused with its path instead of hanging the check.
    [InlineData("audio/loop.wav", "audio/loop.wav:1:1: Audio file 'audio/loop.wav' could not be read: 'audio/loop.wav' is not a regular file")]
    [InlineData("prefabs/Unused.prefab.yaml", "prefabs/Unused.prefab.yaml:1:1: 'prefabs/Unused.prefab.yaml' is not a regular file; only regular files are read")]
    [InlineData("assets/more/Pipe.asset.yaml", "assets/more/Pipe.asset.yaml:1:1: 'assets/more/Pipe.asset.yaml' is not a regular file; only regular files are read")]
    [InlineData("scenes/L.scene.yaml", "scenes/L.scene.yaml:1:1: 'scenes/L.scene.yaml' is not a regular file; only regular files are read")]
    public void Check_refuses_a_pipe_anywhere_in_the_folder_with_its_path(string path, string message)
    {
        // The test relies on mkfifo; on other systems it returns at once and passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var root = Path.Combine(Dir, "pipes");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "project.yaml"), "scenes: [L]\n");
        // A good, empty scene makes the pipe the only fault. It is skipped when the scene itself
        // is to be the pipe, since mkfifo fails on a path that already exists.
        if (path != "scenes/L.scene.yaml") File.WriteAllText(Path.Combine(root, "scenes", "L.scene.yaml"), "objects: []\n");
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Waiting makes sure the pipe is there before the check runs. Opening a pipe to read
        // blocks until a writer comes, and none does here, so a check that simply opened it would
        // hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", full)) mk.WaitForExit();
        var output = new StringWriter();
        Assert.Equal(1, Runner.App.AppCommands.Cli().Run(["check", root], output, new StringWriter()));
        Assert.Contains(message, output.ToString());
    }

    [Theory]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData("{0}/")]
    public void A_folder_with_a_separator_at_its_end_is_read_like_any_other(string folder)
    {
        var root = Path.Combine(Dir, "plain");
        Directory.CreateDirectory(root);
        var output = new StringWriter();
        // Only '{0}/' has a placeholder and becomes the empty folder made above. '/' and '//' pass
        // through unchanged and name the root of the file system, so the test expects no
        // project.yaml there.
        var given = string.Format(folder, root);
        Assert.Equal(1, Runner.App.AppCommands.Cli().Run(["check", given], output, new StringWriter()));
        // The problem names its file under the folder as given.
        Assert.StartsWith(Path.Join(given, "project.yaml:1:1: there is no file 'project.yaml'"), output.ToString());
        Assert.DoesNotContain("leaves the levels folder", output.ToString());
    }

    [WindowFact]
    public void Play_exits_1_with_the_reason_before_opening_a_window()
    {
        // One kind has no folder at all and the other fails on a file inside it, so both an early
        // and a later refusal are seen from outside the process.
        foreach (var kind in new[] { "missing", "100MB" })
        {
            var r = RunnerProcess.Windowed("play", "--levels", Make(kind), "--frames", "1");
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("runner: ", r.Errors);
            Assert.DoesNotContain(" at ", r.Errors);
        }
    }
}
