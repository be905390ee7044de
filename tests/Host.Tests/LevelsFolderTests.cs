/*
 * Lays out empty files in a temporary folder, then checks which levels folder LevelsFolder.Find
 * picks from a program folder and a working folder. The rows of the theory go from the first
 * choice to the last.
 */
using Runner.Testing;
using Runner.Host.Commands;

namespace Host.Tests;

/// <summary>Where the program looks for the levels when none are named: a clone's own, else those published beside it.</summary>
public sealed class LevelsFolderTests() : TempFolderTest("runner-levels-")
{
    private string Make(params string[] files)
    {
        foreach (var f in files) Write(f, "");
        return Dir;
    }

    [Theory]
    [InlineData(new[] { "Runner.slnx", "levels/project.yaml", "app/bin/Release/net10.0/levels/project.yaml" }, "levels")]
    [InlineData(new[] { "app/bin/Release/net10.0/levels/project.yaml" }, "app/bin/Release/net10.0/levels")]
    [InlineData(new[] { "Runner.slnx", "app/bin/Release/net10.0/runner.dll" }, "work/levels")]
    public void The_clone_s_levels_come_first_then_those_beside_the_program_then_the_working_folder(string[] files, string expected)
    {
        var root = Make(files);
        Directory.CreateDirectory(Path.Combine(root, "app/bin/Release/net10.0"));
        var found = LevelsFolder.Find(Path.Combine(root, "app/bin/Release/net10.0"), Path.Combine(root, "work"));
        // GetFullPath on both sides keeps separators and relative parts out of the comparison. The
        // last row expects work/levels although the test never creates it.
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(found));
    }
}
