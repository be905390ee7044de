/*
 * Runs the command line in process and checks what a user or script gets from it: the exit code,
 * the standard output and the error text. Most tests go through Run, either on the shipped levels
 * or on a small broken project written into the temporary folder of the base class. For sim, the
 * last output line is parsed as JSON, so it must remain the last thing printed even when a scene
 * fails to load. The final two tests skip the command line and check the summary object and the
 * type registry directly.
 */
using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using Runner.Host;
using Runner.Host.Commands;

namespace Host.Tests;

public sealed class CommandTests() : TempFolderTest("runner-cli-")
{
    /// <summary>
    /// Internal because the other test classes of this project load the shipped levels through it
    /// too.
    /// </summary>
    internal static string RepoLevels => ShippedLevels.Root;

    private static (int Code, string Out, string Err) Run(params string[] args) => HostCli.Capture(args);

    private static JsonElement LastLineJson(string output)
    {
        // TrimEnd drops the final line break; without it the last piece of the split would be
        // empty and would not parse.
        var last = output.TrimEnd().Split('\n')[^1];
        // The document is not disposed here, since the returned element reads from it and would
        // throw afterwards.
        return JsonDocument.Parse(last).RootElement;
    }

    [Fact]
    public void Check_passes_the_shipped_levels_with_a_one_line_summary()
    {
        var (code, output, _) = Run("check", RepoLevels);
        Assert.Equal(0, code);
        Assert.StartsWith("levels OK: ", output);
        // A single line means that no problem and no extra note was printed beside the summary.
        Assert.Single(output.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Check_lists_every_problem_with_its_position_and_exits_1()
    {
        // The faults are planted at known places, and the expected positions count lines and
        // columns from 1. In "scenes: [Main, Missing]" the name Missing starts at column 16 of the
        // second line, which gives 2:16.
        Write("project.yaml", "tags: [Char]\nscenes: [Main, Missing]\n");
        Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    tag: Chr\n    components:\n      - type: AnalyticsIntegraton\n");
        Write("scenes/Stray.scene.yaml", "objects: []\n");
        Write("prefabs/P.prefab.yaml", "components: [\n");
        Write("assets/A.asset.yaml", "type: ZenkIntVariables\nValu: 3\n");
        // Given relative to where it runs, each file is written the same way, so a terminal can open it.
        var given = Path.GetRelativePath(Directory.GetCurrentDirectory(), Dir);
        var (code, output, error) = Run("check", given);
        Assert.Equal(1, code);
        // Each message must start with the folder just as it was passed in, not with an absolute
        // path.
        Assert.All(output.TrimEnd().Split('\n'), line => Assert.StartsWith(given + "/", line));
        // The text before the first colon is the path alone. It is relative, so File.Exists
        // resolves it against the current directory, as a terminal opened there would.
        Assert.True(File.Exists(output.Split(':')[0]), output);
        // The messages come sorted by path, and by line within Main, whatever order the files were
        // written in. The folder prefix and its slash are cut off before comparing, because the
        // temporary folder changes from run to run.
        Assert.Equal([
            "assets/A.asset.yaml:2:1: ZenkIntVariables has no field 'Valu'; did you mean 'Value'?",
            "prefabs/P.prefab.yaml:1:13: this '[' is never closed; end it with ']'",
            "project.yaml:2:16: scene 'Missing' has no file scenes/Missing.scene.yaml",
            "scenes/Main.scene.yaml:3:10: unknown tag 'Chr'; declare it under 'tags:' in project.yaml; did you mean 'Char'?",
            "scenes/Main.scene.yaml:5:15: unknown component 'AnalyticsIntegraton'; did you mean 'AnalyticsIntegration'?",
            "scenes/Stray.scene.yaml:1:1: scene 'Stray' is not in the build list of project.yaml",
        ], output.TrimEnd().Split('\n').Select(l => l.StartsWith(given + "/", StringComparison.Ordinal) ? l[(given.Length + 1)..] : l));
        // Six messages but five files, as Main.scene.yaml holds two of them: the tag and the
        // component.
        Assert.Equal("runner: 6 errors in 5 files", error.Trim());
    }

    [Fact]
    public void Check_of_a_missing_folder_fails()
    {
        // This folder is never created under Dir, so the path is certain to be missing.
        var (code, _, error) = Run("check", Path.Combine(Dir, "nothing"));
        Assert.Equal(1, code);
        Assert.Contains("no such levels folder", error);
    }

    [Fact]
    public void Sim_prints_a_json_summary_as_its_last_line()
    {
        var (code, output, _) = Run("sim", "--scene", "Demo", "--frames", "30", "--seed", "3", "--levels", RepoLevels);
        Assert.Equal(0, code);
        var json = LastLineJson(output);
        Assert.Equal("Demo", json.GetProperty("scene").GetString());
        Assert.Equal(30, json.GetProperty("frames").GetInt32());
        // One entry means the scene was loaded once and not reloaded or left within the 30 frames.
        Assert.Equal(["Demo"], json.GetProperty("loads").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("GameStart", json.GetProperty("analytics")[0].GetProperty("name").GetString());
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        Assert.Equal(0, json.GetProperty("exceptions").GetInt32());
    }

    [Theory]
    [InlineData("Level01", 600)]
    [InlineData("Level02", 900)]
    [InlineData("Level03", 300)]
    public void A_side_log_that_cannot_be_written_says_so_once_and_leaves_the_run_unchanged(string scene, int frames)
    {
        // The device exists on Linux; on a system without it the test returns here and asserts
        // nothing.
        if (!File.Exists("/dev/full")) return;
        // The reference run: same scene, frames, seed and autopilot as the next one, so the side
        // log is the only difference between them.
        var plain = Run("sim", "--scene", scene, "--frames", frames.ToString(), "--seed", "5", "--autopilot", "--levels", RepoLevels);
        // Every write to this device fails as on a full disk.
        var full = Run("sim", "--scene", scene, "--frames", frames.ToString(), "--seed", "5", "--autopilot", "--levels", RepoLevels, "--sdk-log", "/dev/full");
        Assert.Equal(plain.Code, full.Code);
        Assert.Equal(Summaries.OfRun(plain.Out.TrimEnd().Split('\n')[^1]), Summaries.OfRun(full.Out.TrimEnd().Split('\n')[^1]));
        // Writes go on failing for the whole run, so a warning for each failure would show here as
        // many lines; exactly one is allowed.
        var warnings = full.Err.Split('\n').Where(l => l.Contains("SDK journal file")).ToList();
        Assert.Single(warnings);
        Assert.DoesNotContain("Exception", full.Err);
    }

    [Fact]
    public void Sim_plays_the_showcase_built_in_code_as_play_and_shot_do()
    {
        // The levels path does not exist, so the run can succeed only if the scene comes from code
        // and the folder is not needed.
        var (code, output, error) = Run("sim", "--scene", "Showcase", "--frames", "60", "--levels", Path.Combine(Dir, "no levels needed"));
        Assert.True(code == 0, error);
        var json = LastLineJson(output);
        Assert.Equal(["Showcase"], json.GetProperty("loads").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(60, json.GetProperty("frames").GetInt32());
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Sim_of_a_bad_scene_reports_why_and_exits_1_with_the_summary_still_last()
    {
        Write("project.yaml", "scenes: [Bad]\n");
        Write("scenes/Bad.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: Nope\n");
        // No scene is named, so the run takes it from the build list, where Bad is the only entry.
        var (code, output, error) = Run("sim", "--frames", "5", "--levels", Dir);
        Assert.Equal(1, code);
        Assert.Contains("scenes/Bad.scene.yaml:4:15: unknown component 'Nope'", error);
        // The two streams end differently: standard output still closes with the JSON summary,
        // while the error text closes with the plain reason checked at the end.
        var json = LastLineJson(output);
        Assert.Equal("Bad", json.GetProperty("scene").GetString());
        // The failed scene is named in the summary but does not count as a load; its one problem
        // counts as an error.
        Assert.Equal(0, json.GetProperty("loads").GetArrayLength());
        Assert.Equal(1, json.GetProperty("errors").GetInt32());
        Assert.Equal("runner: scene 'Bad' could not be loaded", error.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void Summary_fields_from_contributors_join_the_same_object_in_order()
    {
        var summary = new SimSummary { ["scene"] = "A", ["frames"] = 2 };
        summary["score"] = 7;
        // Setting a key again replaces the value and keeps its place: frames becomes 3 but stays
        // ahead of score, which was added after it.
        summary["frames"] = 3;
        Assert.Equal("""{"scene":"A","frames":3,"score":7}""", summary.ToJson());
    }

    [Fact]
    public void Registry_sees_every_module_and_asks_for_the_full_name_of_a_shared_class_name()
    {
        var types = ProjectTypes.Registry;
        // An exact count, so adding or removing a module with registered types means changing this
        // number.
        Assert.Equal(12, types.Assemblies.Count);
        Assert.NotNull(types.FindComponent("AnalyticsIntegration", out _));
        Assert.NotNull(types.FindAsset("ZenkIntVariables", out _));
        // The ambiguity check needs a class name used by two or more component types. It is looked
        // up rather than fixed, and the rest is skipped when there is no such name.
        var shared = types.ComponentTypes.GroupBy(t => t.Name).FirstOrDefault(g => g.Count() > 1);
        if (shared is null) return;
        Assert.Null(types.FindComponent(shared.Key, out var error));
        Assert.Contains("is ambiguous", error);
        // The full name must lead to the very same type, for each of the types that share the
        // short one.
        foreach (var t in shared) Assert.Same(t, types.FindComponent(LevelTypes.FullName(t), out _));
    }
}
