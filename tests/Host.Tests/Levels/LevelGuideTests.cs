using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using System.Text.RegularExpressions;
using Runner.Host.Commands;

namespace Host.Tests.Levels;

/// <summary>The level docs/levels.md walks a new designer through, tried as they would: added to a copy of the levels and played.</summary>
public sealed class LevelGuideTests() : TempFolderTest("runner-guide-")
{
    private static string GuideLevel()
    {
        var guide = File.ReadAllText(Path.Combine(CommandTests.RepoLevels, "..", "docs", "levels.md"));
        return Regex.Matches(guide, "```yaml\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value)
            .Single(b => b.Contains("objects:", StringComparison.Ordinal) && b.Contains("prefab: Track", StringComparison.Ordinal));
    }

    [Fact]
    public void The_guides_level_checks_clean_keeps_to_the_schema_and_the_autopilot_finishes_it()
    {
        CopyTree(CommandTests.RepoLevels);
        var level = GuideLevel();
        File.WriteAllText(Path.Combine(Dir, "scenes", "Level05.scene.yaml"), level);
        var project = Path.Combine(Dir, "project.yaml");
        File.WriteAllText(project, File.ReadAllText(project).Replace("Level04, ", "Level04, Level05, ", StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.True(CheckCommand.Run(Dir, output) == 0, output.ToString());
        Assert.Equal("", SchemaTests.Problems(level));

        output = new StringWriter();
        Assert.Equal(0, HostCli.Run(["sim", "--levels", Dir, "--scene", "Level05", "--frames", "1500", "--autopilot"], output, new StringWriter()));
        var summary = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]).RootElement;
        // Finished: the level ended completed and the next level of the build list was loaded.
        Assert.Equal(["Level05", "Arena"], summary.GetProperty("loads").EnumerateArray().Select(e => e.GetString()).Take(2));
        var first = summary.GetProperty("results")[0];
        Assert.Equal(("Level05", "completed"), (first.GetProperty("scene").GetString(), first.GetProperty("outcome").GetString()));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
