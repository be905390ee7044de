/*
 * Checks the committed docs/reference.md in two ways. One test runs the reference command and
 * compares its output with the file character for character; the other reads the file for a
 * heading per concrete registered type and for exact lines of one component's entry. A change to
 * what the command prints therefore fails here until the file is written again.
 */
using Host.Tests.Support;
using Runner.Host.Commands;
using Runner.Testing;

namespace Host.Tests.Levels;

/// <summary>The designer's reference in docs/: generated from the types, committed, and naming what bindings can call.</summary>
public class ReferenceTests
{
    private static readonly string ReferenceFile = Path.Combine(ShippedLevels.RepoRoot, "docs", "reference.md");

    [Fact]
    public void The_committed_reference_is_what_runner_reference_writes()
    {
        var output = new StringWriter();
        Assert.Equal(0, HostCli.Run(["reference"], output, new StringWriter()));
        Assert.True(File.ReadAllText(ReferenceFile) == output.ToString(), "docs/reference.md is stale: run `./runner reference --out docs/reference.md`");
    }

    [Fact]
    public void Every_component_and_asset_has_an_entry_and_the_toolkit_s_stepped_ones_say_what_steps_them()
    {
        var text = File.ReadAllText(ReferenceFile);
        // The newlines on both sides make the match a whole heading line, so a type whose name
        // merely begins another type's name can't pass on that one's heading.
        foreach (var t in Runner.Host.ProjectTypes.Registry.ComponentTypes.Concat(Runner.Host.ProjectTypes.Registry.AssetTypes).Where(t => !t.IsAbstract))
            Assert.Contains($"\n### {t.Name}\n", text);
        var mover = text[text.IndexOf("\n### Zenk_MoveTowerds\n", StringComparison.Ordinal)..];
        // The search starts at 5, the length of "\n### ", to step over the entry's own heading at
        // index 0 and stop at the next one. Without the cut, the rows below could be found in
        // another component's entry.
        mover = mover[..mover.IndexOf("\n### ", 5, StringComparison.Ordinal)];
        Assert.Contains("bind an `UpdateEvent`'s `UpdateEvents` to its `UpdateThis`", mover);
        Assert.Contains("| `UpdateThis` | nothing | One move step of Speed times the frame time. |", mover);
        Assert.Contains("| `ChangeSpeed` | NewSpeed: float |", mover);
        Assert.Contains("| `Speed` | A number. Default: 1. |", mover);
    }
}
