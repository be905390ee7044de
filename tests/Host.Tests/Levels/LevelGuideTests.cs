using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using System.Text.RegularExpressions;
using Runner.Host.Commands;

namespace Host.Tests.Levels;

/// <summary>The level docs/levels.md walks a new designer through, tried as they would: added to a copy of the levels and played.</summary>
public sealed class LevelGuideTests() : TempFolderTest("runner-guide-")
{
    // The repository's own levels, even when the tests run over a copy with the guide's level already added.
    private static string Shipped => Path.Combine(ShippedLevels.RepoRoot, "levels");

    private static string Guide => File.ReadAllText(Path.Combine(ShippedLevels.RepoRoot, "docs", "levels.md"));

    /// <summary>The scene the guide has the designer create, and the complete level it pastes into it.</summary>
    private static (string Name, string Level) GuideLevel()
    {
        var name = Regex.Match(Guide, @"Create `levels/scenes/(\w+)\.scene\.yaml`").Groups[1].Value;
        var level = Regex.Matches(Guide, "```yaml\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value)
            .Single(b => b.Contains("objects:", StringComparison.Ordinal) && b.Contains("prefab: Track", StringComparison.Ordinal));
        return (name, level);
    }

    [Fact]
    public void The_guides_level_has_a_name_no_shipped_level_has()
    {
        var (name, _) = GuideLevel();
        Assert.Matches("^[A-Za-z]\\w+$", name);
        Assert.DoesNotContain(name, File.ReadAllText(Path.Combine(Shipped, "project.yaml")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Shipped, "scenes", name + ".scene.yaml")));
    }

    [Fact]
    public void The_guides_level_checks_clean_keeps_to_the_schema_and_the_autopilot_finishes_it()
    {
        CopyTree(Shipped);
        var (name, level) = GuideLevel();
        File.WriteAllText(Path.Combine(Dir, "scenes", name + ".scene.yaml"), level);
        // The guide puts the level after the last runner level, just before the Arena.
        var project = Path.Combine(Dir, "project.yaml");
        File.WriteAllText(project, File.ReadAllText(project).Replace(", Arena", $", {name}, Arena", StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.True(CheckCommand.Run(Dir, output) == 0, output.ToString());
        Assert.Equal("", SchemaTests.Problems(level));

        output = new StringWriter();
        Assert.Equal(0, HostCli.Run(["sim", "--levels", Dir, "--scene", name, "--frames", "1500", "--autopilot"], output, new StringWriter()));
        var summary = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]).RootElement;
        // Finished: the level ended completed and the next level of the build list was loaded.
        Assert.Equal([name, "Arena"], summary.GetProperty("loads").EnumerateArray().Select(e => e.GetString()).Take(2));
        var first = summary.GetProperty("results")[0];
        Assert.Equal((name, "completed"), (first.GetProperty("scene").GetString(), first.GetProperty("outcome").GetString()));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
