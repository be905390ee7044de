/*
 * Checks that level data which is malformed, oversized or reached through unusual file system
 * entries is refused with a positioned error instead of being read. Most tests build a small
 * level, either in memory through Scene or on disk under Levels, pass it to Load with lowered
 * limits where needed, and compare the error strings. The disk tests work in a temporary folder
 * whose levels subfolder is the root given to LevelFolder, which leaves room beside it for files
 * that count as outside. Tests that need pipes, sockets or hard links return early on systems
 * other than Linux.
 */
using Runner.Testing;
namespace Runner.Platform.Tests.Data;

public sealed class SafetyTests : TempFolderTest
{
    /// <summary>
    /// The base constructor runs first, so Dir can be used here. The scenes folder is made up front
    /// because the hard link test has ln create a name directly inside it.
    /// </summary>
    public SafetyTests() : base("levels-safety-") => Directory.CreateDirectory(Path.Combine(Dir, "levels", "scenes"));

    private string Levels => Path.Combine(Dir, "levels");

    /// <summary>
    /// Builds a new World and loader on each call, so no state carries over between two loads in
    /// one test. Errors come back as text in the form path:line:column: message, which lets a test
    /// compare position and wording together.
    /// </summary>
    private static List<string> Load(ILevelFiles files, LevelLimits? limits = null)
    {
        var world = new World();
        var loader = LevelLoader.Attach(world, files, TestTypes.For(typeof(SafetyTests).Assembly), new LevelLoaderOptions { Limits = limits ?? LevelLimits.Default });
        return loader.CheckAll().Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// The project lists the single scene T, so the text passed in is what gets checked; the extra
    /// pairs add prefabs or other files beside it.
    /// </summary>
    private static MemoryLevelFiles Scene(string scene, params (string, string)[] more)
    {
        var files = new MemoryLevelFiles(("project.yaml", "scenes: [T]\n"), ("scenes/T.scene.yaml", scene));
        foreach (var (p, t) in more) files.Add(p, t);
        return files;
    }

    /// <summary>
    /// A null problem means the path is accepted. The third case starts inside the folder and only
    /// then climbs out: music, back to the root, then one level above it.
    /// </summary>
    [Theory]
    [InlineData("music/theme", null)]
    [InlineData("../theme", "'../theme' leaves the levels folder")]
    [InlineData("music/../../theme", "'music/../../theme' leaves the levels folder")]
    [InlineData("/etc/passwd", "'/etc/passwd' is absolute; paths are relative to the levels folder")]
    [InlineData("C:/x", "'C:/x' is absolute; paths are relative to the levels folder")]
    [InlineData("~/x", "'~/x' is absolute; paths are relative to the levels folder")]
    [InlineData("music\\theme", "'music\\theme': use '/' to separate folders")]
    [InlineData("music//theme", "'music//theme' has an empty folder name")]
    [InlineData("./theme", "'./theme': write the path without '.'")]
    [InlineData("", "the path is empty")]
    public void Paths_must_stay_relative_and_inside_the_levels_folder(string path, string? problem)
    {
        Assert.Equal(problem, LevelPath.Problem(path));
    }

    [Fact]
    public void The_folder_refuses_to_read_outside_itself()
    {
        // The file really exists one level above the levels folder, so the null result comes from
        // the refusal and not from a missing file.
        Write("secret.yaml", "objects: []\n");
        var folder = new LevelFolder(Levels);
        Assert.Null(folder.ReadText("../secret.yaml", 1000, out var error));
        Assert.Equal("'../secret.yaml' leaves the levels folder", error);
        Assert.False(folder.Exists("../secret.yaml"));
    }

    [Fact]
    public void Links_inside_the_levels_folder_are_not_followed()
    {
        Write("outside/Evil.prefab.yaml", "components: []\n");
        Directory.CreateDirectory(Path.Combine(Levels, "prefabs"));
        // Two shapes of link are needed: here the file itself is a link, and below a folder on the
        // way to an ordinary file is one.
        File.CreateSymbolicLink(Path.Combine(Levels, "prefabs", "Evil.prefab.yaml"), Path.Combine(Dir, "outside", "Evil.prefab.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(Levels, "prefabs", "more"), Path.Combine(Dir, "outside"));
        Write("levels/project.yaml", "scenes: [T]\n");
        Write("levels/scenes/T.scene.yaml", "objects:\n  - prefab: Evil\n  - prefab: more/Evil\n");
        Assert.Equal([
            "scenes/T.scene.yaml:2:13: 'prefabs/Evil.prefab.yaml' goes through a link; links are not followed in level data",
            "scenes/T.scene.yaml:3:13: 'prefabs/more/Evil.prefab.yaml' goes through a link; links are not followed in level data",
        ], Load(new LevelFolder(Levels)));
        // Reads the link directly as well, showing that LevelFolder itself refuses it, whatever
        // the loader does.
        Assert.Null(new LevelFolder(Levels).ReadText("prefabs/Evil.prefab.yaml", 1000, out var error));
        Assert.Equal("'prefabs/Evil.prefab.yaml' goes through a link; links are not followed in level data", error);
    }

    [Fact]
    public void Oversized_files_are_refused_with_their_size()
    {
        // The size in the message is 9 bytes for the first line plus 100 lines of 12 bytes, 1209
        // in all.
        var errors = Load(Scene("objects:\n" + string.Concat(Enumerable.Repeat("  - name: A\n", 100))), new LevelLimits { MaxTextBytes = 500 });
        Assert.Equal(["scenes/T.scene.yaml:1:1: 'scenes/T.scene.yaml' is 1209 bytes, more than the limit of 500"], errors);
    }

    [Fact]
    public void Deep_nesting_stops_at_the_limit_with_its_position()
    {
        // The brackets start at column 16, already five levels deep: root mapping, objects list,
        // object, components list, component. The twelfth bracket, at column 27, opens level 17
        // and is the one reported.
        var deep = "objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Names: " + new string('[', 70) + new string(']', 70) + "\n";
        Assert.Equal(["scenes/T.scene.yaml:5:27: lists and mappings are nested deeper than 16 levels"], Load(Scene(deep), new LevelLimits { MaxDepth = 16 }));
    }

    [Fact]
    public void Aliases_cannot_expand_a_small_file_into_a_huge_one()
    {
        // Each line multiplies the one before by nine, so c would expand to 729 values. The error
        // points at the first anchor, before any alias is reached.
        var laughs = "a: &a [x, x, x, x, x, x, x, x, x]\nb: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a]\nc: [*b, *b, *b, *b, *b, *b, *b, *b, *b]\n";
        Assert.Equal(["scenes/T.scene.yaml:1:4: anchors (&name) are not supported in level data; use a prefab or an asset to share data"], Load(Scene(laughs)));
    }

    [Fact]
    public void Too_many_values_in_one_file_stop_the_read()
    {
        // 200 numbers against a limit of 100; the single error shows that reading stops there
        // instead of reporting each further value.
        var many = "objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Numbers: [" + string.Join(", ", Enumerable.Range(0, 200)) + "]\n";
        var errors = Load(Scene(many), new LevelLimits { MaxNodes = 100 });
        Assert.Single(errors);
        Assert.EndsWith("the file has more than 100 values", errors[0]);
    }

    [Fact]
    public void A_scene_creating_too_many_objects_is_refused()
    {
        var files = Scene("objects:\n  - prefab: Row\n  - prefab: Row\n", ("prefabs/Row.prefab.yaml", "children:\n" + string.Concat(Enumerable.Repeat("  - name: C\n", 10))));
        Assert.Equal([
            "prefabs/Row.prefab.yaml:5:5: the scene creates more than 15 objects",
        ], Load(files, new LevelLimits { MaxObjects = 15 }));
    }

    [Fact]
    public void Prefabs_nested_deeper_than_the_limit_are_refused()
    {
        // P0 to P5 each contain the next prefab and P6 ends the chain. Counting P0 as level 1, P4
        // is level 5, so the error is placed where P3 names it.
        var files = Scene("objects:\n  - prefab: P0\n");
        for (var i = 0; i < 6; i++) files.Add($"prefabs/P{i}.prefab.yaml", $"children:\n  - prefab: P{i + 1}\n");
        files.Add("prefabs/P6.prefab.yaml", "components: []\n");
        var errors = Load(files, new LevelLimits { MaxPrefabDepth = 4 });
        Assert.Contains("prefabs/P3.prefab.yaml:2:13: prefabs are nested deeper than 4 levels", errors);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_refused()
    {
        var files = new MemoryLevelFiles(("project.yaml", "scenes: [T]\n"));
        // Given as raw bytes because a C# string could not carry them: 0xff and 0xfe never occur
        // in valid UTF-8.
        files.Add("scenes/T.scene.yaml", [0x6f, 0x3a, 0x20, 0xff, 0xfe, 0x0a]);
        Assert.Equal(["scenes/T.scene.yaml:1:1: the file is not UTF-8 text"], Load(files));
    }

    /// <summary>
    /// Arguments are passed as separate items, not through a shell, so paths need no quoting. A
    /// non-zero exit code fails the test here, before a missing pipe or link can lead to a
    /// misleading result later.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Something at a path that is not a regular file: a pipe (reading it waits for a writer for ever) or a socket.
    private static IDisposable? MakeSpecial(string kind, string full)
    {
        // Neither mkfifo nor binding a socket creates missing parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (kind == "fifo")
        {
            Run("mkfifo", full);
            // A pipe stays in the folder without an open handle, so there is nothing to dispose;
            // the caller's using accepts null.
            return null;
        }
        // The socket's file lasts while it is open.
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding is what creates the socket's entry at this path. The path must not exist yet, or
        // the bind fails.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(full));
        return socket;
    }

    [Theory]
    [InlineData("fifo", "assets/Loose.asset.yaml", "assets/Loose.asset.yaml:1:1: 'assets/Loose.asset.yaml' is not a regular file; only regular files are read")]
    [InlineData("fifo", "prefabs/Unused.prefab.yaml", "prefabs/Unused.prefab.yaml:1:1: 'prefabs/Unused.prefab.yaml' is not a regular file; only regular files are read")]
    [InlineData("socket", "prefabs/deep/Unused.prefab.yaml", "prefabs/deep/Unused.prefab.yaml:1:1: 'prefabs/deep/Unused.prefab.yaml' is not a regular file; only regular files are read")]
    [InlineData("fifo", "scenes/T.scene.yaml", "scenes/T.scene.yaml:1:1: 'scenes/T.scene.yaml' is not a regular file; only regular files are read")]
    [InlineData("socket", "project.yaml", "project.yaml:1:1: 'project.yaml' is not a regular file; only regular files are read")]
    public void Only_regular_files_are_read_and_anything_else_is_refused_with_its_path(string kind, string path, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Writes the ordinary project and scene except at the path under test, which must stay
        // free for the pipe or socket.
        if (path != "project.yaml") Write("levels/project.yaml", "scenes: [T]\n");
        if (path != "scenes/T.scene.yaml") Write("levels/scenes/T.scene.yaml", "objects: []\n");
        // Held until the test ends, so that a socket is still open while the level is loaded.
        using var special = MakeSpecial(kind, Path.Combine(Levels, path));
        Assert.Contains(expected, Load(new LevelFolder(Levels)));
    }

    [Theory]
    [InlineData(false, "scenes/T.scene.yaml:1:1: 'scenes/T.scene.yaml' is a hard link to a file outside the levels folder; copy the file in instead")]
    [InlineData(true, null)]
    public void A_hard_link_to_a_file_outside_the_folder_is_refused(bool secondNameInside, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Write("levels/project.yaml", "scenes: [T]\n");
        // The first name lies either beside the levels folder or in it. Only the outside case is
        // refused; when both names are inside, the load must give no errors.
        var original = Path.Combine(secondNameInside ? Levels : Dir, "Original.scene.yaml");
        File.WriteAllText(original, "objects: []\n");
        // Without -s, ln makes a hard link: a second name for the same file, with no link target
        // to inspect.
        Run("ln", original, Path.Combine(Levels, "scenes", "T.scene.yaml"));
        var errors = Load(new LevelFolder(Levels));
        if (expected is null) Assert.Empty(errors);
        else Assert.Equal([expected], errors);
    }

    [Theory]
    [InlineData("prefabs", "prefabs/P{0}.prefab.yaml", "components: []\n", "prefabs:1:1: there are 4 prefab files, more than the limit of 3")]
    [InlineData("scenes", "scenes/S{0}.scene.yaml", "objects: []\n", "scenes:1:1: there are 5 scene files, more than the limit of 3")]
    [InlineData("assets", "assets/A{0}.asset.yaml", "type: ScoreAsset\n", "assets:1:1: there are 4 asset files, more than the limit of 3")]
    public void The_file_limit_holds_for_every_kind_of_level_file(string kind, string pattern, string text, string expected)
    {
        // Scene already adds one scene, which is why four added files give 5 scenes but only 4
        // prefabs or assets.
        var files = Scene("objects: []\n");
        for (var i = 0; i < 4; i++) files.Add(string.Format(pattern, i), text);
        Assert.Contains(expected, Load(files, new LevelLimits { MaxFiles = 3 }));
        // A limit of 5 covers the largest count, so reaching the limit exactly is allowed. The
        // colon after the kind restricts the match to errors about the folder as a whole, leaving
        // out those about files in it.
        Assert.DoesNotContain(Load(files, new LevelLimits { MaxFiles = 5 }), e => e.StartsWith(kind + ":"));
    }

    [Theory]
    [InlineData(20_000)]
    [InlineData(60_000)]
    public void Checking_a_mapping_grows_with_its_size_not_its_square(int keys)
    {
        // Ten times the keys may cost at most about ten times the time (here under forty): a scan per key costs a hundred.
        string File(int n) => "objects:\n  - name: A\n    components:\n      - type: Marker\n" + string.Concat(Enumerable.Range(0, n).Select(i => $"        k{i}: 1\n"));
        var small = File(keys / 10);
        var large = File(keys);
        // Raised far above what these files need, so that neither limit cuts the work short and
        // spoils the timing.
        var limits = new LevelLimits { MaxTextBytes = 64 << 20, MaxNodes = 10_000_000 };
        // An untimed first run, so that one-off costs such as JIT compilation do not inflate the
        // small measurement and hide a slow large one.
        Load(Scene(small), limits);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var few = Load(Scene(small), limits);
        var t1 = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var many = Load(Scene(large), limits);
        var t2 = watch.Elapsed.TotalMilliseconds;
        // Each unknown key yields one error, so these counts prove that the whole mapping was
        // checked in both timed runs.
        Assert.Equal(keys / 10, few.Count);
        Assert.Equal(keys, many.Count);
        // The small time is taken as at least 5 ms, which always allows the large run 200 ms and
        // keeps timer noise from failing the test.
        Assert.True(t2 < 40 * Math.Max(t1, 5), $"{keys / 10} keys took {t1:0} ms, {keys} keys {t2:0} ms");
    }

    [Theory]
    [InlineData(1_000)]
    [InlineData(100_000)]
    [InlineData(1_000_000)]
    public void A_huge_misspelt_name_is_reported_without_a_slow_suggestion(int length)
    {
        // Objects with huge names, and a reference misspelling one of them: a full table would be length squared per name.
        var name = new string('n', length);
        // The reference differs from both existing names in its last letter only, so it is as
        // close a misspelling as there can be, and yet no suggestion is expected. At a million
        // letters a full comparison table would have 1e12 cells per name.
        var scene = $"objects:\n  - name: {name}a\n  - name: {name}b\n  - name: R\n    components:\n      - type: Refs\n        Target: /{name}c\n";
        var errors = Load(Scene(scene), new LevelLimits { MaxTextBytes = 64 << 20 });
        Assert.Single(errors);
        // Confirms that the one error is the failed lookup of the reference and not a refusal of
        // the file for its size.
        Assert.Contains("at the top of the scene", errors[0]);
        Assert.DoesNotContain("did you mean", errors[0]);
    }
}
