namespace Runner.Platform.Tests.Data;

public sealed class SafetyTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "levels-safety-" + Guid.NewGuid().ToString("N"));

    public SafetyTests() => Directory.CreateDirectory(Path.Combine(_root, "levels", "scenes"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Levels => Path.Combine(_root, "levels");

    private void Write(string relative, string text)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static List<string> Load(ILevelFiles files, LevelLimits? limits = null)
    {
        var world = new World();
        var loader = LevelLoader.Attach(world, files, TestTypes.For(typeof(SafetyTests).Assembly), new LevelLoaderOptions { Limits = limits ?? LevelLimits.Default });
        return loader.CheckAll().Select(e => e.ToString()).ToList();
    }

    private static MemoryLevelFiles Scene(string scene, params (string, string)[] more)
    {
        var files = new MemoryLevelFiles(("project.yaml", "scenes: [T]\n"), ("scenes/T.scene.yaml", scene));
        foreach (var (p, t) in more) files.Add(p, t);
        return files;
    }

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
        File.CreateSymbolicLink(Path.Combine(Levels, "prefabs", "Evil.prefab.yaml"), Path.Combine(_root, "outside", "Evil.prefab.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(Levels, "prefabs", "more"), Path.Combine(_root, "outside"));
        Write("levels/project.yaml", "scenes: [T]\n");
        Write("levels/scenes/T.scene.yaml", "objects:\n  - prefab: Evil\n  - prefab: more/Evil\n");
        Assert.Equal([
            "scenes/T.scene.yaml:2:13: 'prefabs/Evil.prefab.yaml' goes through a link; links are not followed in level data",
            "scenes/T.scene.yaml:3:13: 'prefabs/more/Evil.prefab.yaml' goes through a link; links are not followed in level data",
        ], Load(new LevelFolder(Levels)));
        Assert.Null(new LevelFolder(Levels).ReadText("prefabs/Evil.prefab.yaml", 1000, out var error));
        Assert.Equal("'prefabs/Evil.prefab.yaml' goes through a link; links are not followed in level data", error);
    }

    [Fact]
    public void Oversized_files_are_refused_with_their_size()
    {
        var errors = Load(Scene("objects:\n" + string.Concat(Enumerable.Repeat("  - name: A\n", 100))), new LevelLimits { MaxTextBytes = 500 });
        Assert.Equal(["scenes/T.scene.yaml:1:1: 'scenes/T.scene.yaml' is 1209 bytes, more than the limit of 500"], errors);
    }

    [Fact]
    public void Deep_nesting_stops_at_the_limit_with_its_position()
    {
        var deep = "objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Names: " + new string('[', 70) + new string(']', 70) + "\n";
        Assert.Equal(["scenes/T.scene.yaml:5:27: lists and mappings are nested deeper than 16 levels"], Load(Scene(deep), new LevelLimits { MaxDepth = 16 }));
    }

    [Fact]
    public void Aliases_cannot_expand_a_small_file_into_a_huge_one()
    {
        var laughs = "a: &a [x, x, x, x, x, x, x, x, x]\nb: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a]\nc: [*b, *b, *b, *b, *b, *b, *b, *b, *b]\n";
        Assert.Equal(["scenes/T.scene.yaml:1:4: anchors (&name) are not supported in level data; use a prefab or an asset to share data"], Load(Scene(laughs)));
    }

    [Fact]
    public void Too_many_values_in_one_file_stop_the_read()
    {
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
        files.Add("scenes/T.scene.yaml", [0x6f, 0x3a, 0x20, 0xff, 0xfe, 0x0a]);
        Assert.Equal(["scenes/T.scene.yaml:1:1: the file is not UTF-8 text"], Load(files));
    }
}
