namespace Runner.Testing;

/// <summary>
/// A test class that works in a folder of its own under the system's temporary folder (levels, replays, outputs),
/// made when the test starts and removed with everything in it when the test ends, read-only files too.
/// </summary>
public abstract class TempFolderTest : IDisposable
{
    protected TempFolderTest(string prefix) => Dir = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The test's folder.</summary>
    protected string Dir { get; }

    /// <summary>The full path of <paramref name="relative"/> in the test's folder.</summary>
    protected string PathOf(string relative) => Path.Combine(Dir, relative);

    /// <summary>Writes a file at <paramref name="relative"/>, making its folders; returns its full path.</summary>
    protected string Write(string relative, string text)
    {
        var full = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Copies every file under <paramref name="from"/> into <paramref name="relative"/>; returns its full path.</summary>
    protected string CopyTree(string from, string relative = "")
    {
        var to = PathOf(relative);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    public void Dispose()
    {
        if (Directory.Exists(Dir))
        {
            // A test may have made a file read-only to see a write refused.
            foreach (var f in Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(Dir, recursive: true);
        }
        GC.SuppressFinalize(this);
    }
}
