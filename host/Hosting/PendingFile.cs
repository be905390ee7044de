namespace Runner.Host.Hosting;

/// <summary>
/// An output written as the run goes (a trace, a replay): it grows in a temporary file beside its place, and
/// <see cref="Commit"/> renames it over the path once it is whole. Disposed without a commit (the run failed, the
/// disk filled), the temporary is dropped and the path keeps what it had; a killed process leaves only the
/// temporary, hidden beside it.
/// </summary>
public sealed class PendingFile : IDisposable
{
    private readonly string _temp;
    private bool _done;

    private PendingFile(string path, string temp, FileStream stream)
    {
        Path = path;
        _temp = temp;
        Stream = stream;
    }

    /// <summary>The path the file is for, as given.</summary>
    public string Path { get; }

    public Stream Stream { get; }

    /// <summary>Starts the file; a path under <see cref="OutputFile.Problem"/> or a temporary that cannot be made is a <see cref="SessionException"/>.</summary>
    public static PendingFile Create(string path, string what)
    {
        if (OutputFile.Problem(path, what: what) is { } problem) throw new SessionException(problem);
        var temp = OutputFile.TempBeside(path);
        try { return new PendingFile(path, temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            OutputFile.Delete(temp);
            throw new SessionException($"{path}: cannot write the {what} ({e.Message})");
        }
    }

    /// <summary>Puts the whole file in its place; null when done, else why not (the path keeps what it had).</summary>
    public string? Commit(string what)
    {
        if (_done) return null;
        _done = true;
        try
        {
            Stream.Flush();
            ((FileStream)Stream).Flush(flushToDisk: true);
            Stream.Dispose();
            File.Move(_temp, System.IO.Path.GetFullPath(Path), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Drop();
            return $"{Path}: cannot write the {what} ({e.Message})";
        }
    }

    /// <summary>Drops the file unless it was committed.</summary>
    public void Dispose()
    {
        if (_done) return;
        _done = true;
        Drop();
    }

    private void Drop()
    {
        // Closing may flush what a full disk refuses again; the temporary goes either way.
        try { Stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        OutputFile.Delete(_temp);
    }
}
