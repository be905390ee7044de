namespace Runner.Host.Commands;

/// <summary>
/// Where the levels are when no folder is given. Level files are content, read where they are edited: a program
/// built inside a clone reads the clone's `levels/`, so saving a level never calls for a build; a program copied
/// elsewhere reads the levels published beside it, else those under the working folder.
/// </summary>
public static class LevelsFolder
{
    public static string Default => Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The first of: the levels of a clone holding <paramref name="programFolder"/>, levels beside it, ./levels.</summary>
    public static string Find(string programFolder, string workingFolder)
    {
        for (var d = new DirectoryInfo(programFolder); d != null; d = d.Parent)
        {
            var levels = Path.Combine(d.FullName, "levels");
            if (File.Exists(Path.Combine(d.FullName, "Runner.slnx")) && File.Exists(Path.Combine(levels, "project.yaml"))) return levels;
        }
        var beside = Path.Combine(programFolder, "levels");
        if (Directory.Exists(beside)) return beside;
        return Path.Combine(workingFolder, "levels");
    }
}
