/*
 * Walks up from the folder of the running test binaries to the first ancestor holding Runner.slnx
 * and returns its levels/audio path, without checking that this path exists.
 */
namespace Runner.Platform.Tests.Audio;

/// <summary>The repository's levels folder, found upward from the test binaries.</summary>
internal static class LevelsFolder
{
    public static string Audio
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runner.slnx"))) return Path.Combine(d.FullName, "levels", "audio");
            throw new DirectoryNotFoundException("Runner.slnx not found above the test binaries.");
        }
    }
}
