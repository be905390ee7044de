namespace Host.Tests.Levels;

/// <summary>The build list as test data, so every level added to project.yaml is covered without a new test.</summary>
public static class LevelRuns
{
    public static TheoryData<string> BuildList()
    {
        var data = new TheoryData<string>();
        foreach (var scene in ShippedLevels.BuildList) data.Add(scene);
        return data;
    }

    /// <summary>Every warning and error of a run, for the message of a failed assertion.</summary>
    public static string Problems(World world) =>
        string.Join("\n", world.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.ToString()));

    public static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n > 0 ? n : fallback;
}
