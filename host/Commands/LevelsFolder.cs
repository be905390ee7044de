namespace Runner.Host.Commands;

/// <summary>Where the levels are when no folder is given: next to the program, else under the working folder.</summary>
public static class LevelsFolder
{
    public static string Default
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "levels");
            if (Directory.Exists(beside)) return beside;
            return Path.Combine(Directory.GetCurrentDirectory(), "levels");
        }
    }
}
