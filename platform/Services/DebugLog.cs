namespace Runner.Platform;

/// <summary>
/// The engine's debug log. It keeps the most recent messages for tests and the overlay, and collapses
/// repeated identical errors so a behaviour failing every frame cannot flood memory or the console.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly LinkedList<LogEntry> _recent = new();
    private readonly Dictionary<string, LogEntry> _errors = new(StringComparer.Ordinal);
    // What the newest message was about, held weakly so the log keeps no object of an unloaded scene alive.
    private readonly WeakReference<object?> _lastInfoContext = new(null);
    private bool _lastInfoHadContext;
    private Func<int>? _frame;

    /// <summary>How many messages are kept; older ones are dropped.</summary>
    public int Capacity { get; set; } = 5000;

    /// <summary>How many distinct errors are tracked for collapsing.</summary>
    public int DistinctErrorCapacity { get; set; } = 2048;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>Exceptions caught and logged by the loop (each is also an error).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The first exception logged since the last <see cref="Clear"/>, as its line says it, or null.</summary>
    public string? FirstException { get; private set; }

    public IReadOnlyCollection<LogEntry> Entries => _recent;

    internal void SetFrameSource(Func<int> frame) => _frame = frame;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, null);

    /// <summary>The ordinary level, as behaviours write their diagnostics.</summary>
    public void Log(string message, object? context = null) => Write(LogLevel.Info, message, context, null);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, null);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, null);

    public void Exception(Exception e, object? context, string phase)
    {
        ExceptionCount++;
        var who = context is Component c ? c.GetType().Name + "." + phase : phase;
        var message = $"{e.GetType().Name} in {who}: {e.Message}";
        FirstException ??= _frame is null ? message : $"{message} (frame {_frame()})";
        Write(LogLevel.Error, message, context, e.StackTrace);
    }

    public bool Contains(string text) => Find(text) != null;

    public LogEntry? Find(string text)
    {
        foreach (var e in _recent)
            if (e.Message.Contains(text, StringComparison.Ordinal)) return e;
        return null;
    }

    public int CountOf(string text)
    {
        var n = 0;
        foreach (var e in _recent)
            if (e.Message.Contains(text, StringComparison.Ordinal)) n += e.Count;
        return n;
    }

    public void Clear()
    {
        _recent.Clear();
        _errors.Clear();
        ErrorCount = WarningCount = ExceptionCount = 0;
        FirstException = null;
    }

    private void Write(LogLevel level, string message, object? context, string? detail)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;

        string? where;
        if (level != LogLevel.Info)
        {
            where = Describe(context);
            var key = message + "\u0001" + where;
            if (_errors.TryGetValue(key, out var seen))
            {
                seen.Count++;
                // Tell the sinks again only at powers of two, so a flood stays a trickle.
                if ((seen.Count & (seen.Count - 1)) == 0) Emit(seen);
                return;
            }
            var entry = new LogEntry(level, message, where, _frame?.Invoke() ?? 0) { Detail = detail };
            if (_errors.Count < DistinctErrorCapacity) _errors[key] = entry;
            Keep(entry);
            Emit(entry);
            return;
        }
        if (Repeats(message, context)) return;
        where = Describe(context);
        var frame = _frame?.Invoke() ?? 0;
        LogEntry info;
        if (_spare.Count > 0)
        {
            // An entry made ahead, with its place in the list: the line costs nothing.
            var node = _spare.Pop();
            info = node.Value;
            info.Level = level;
            info.Message = message;
            info.Context = where;
            info.Frame = frame;
            _recent.AddLast(node);
            Trim();
        }
        else
        {
            info = new LogEntry(level, message, where, frame);
            Keep(info);
        }
        _lastInfoContext.SetTarget(context);
        _lastInfoHadContext = context != null;
        Emit(info);
    }

    /// <summary>
    /// A message written again right after itself, about the same thing (a behaviour logging every frame), is
    /// counted on the entry it repeats: the log keeps its history instead of filling up with one line, and a
    /// frame that only repeats a message allocates nothing. Sinks still hear every one.
    /// </summary>
    private bool Repeats(string message, object? context)
    {
        if (_recent.Last?.Value is not { Level: LogLevel.Info } last || !string.Equals(last.Message, message, StringComparison.Ordinal))
            return false;
        if (context is null ? _lastInfoHadContext : !_lastInfoContext.TryGetTarget(out var before) || !ReferenceEquals(before, context))
            return false;
        last.Count++;
        Emit(last);
        return true;
    }

    private void Keep(LogEntry e)
    {
        _recent.AddLast(e);
        Trim();
    }

    private void Trim()
    {
        while (_recent.Count > Capacity) _recent.RemoveFirst();
    }

    // Entries made ahead for the information lines of the frames to come, each with its node in the list.
    private readonly Stack<LinkedListNode<LogEntry>> _spare = new();

    /// <summary>
    /// Makes entries ahead (at a level load) for up to count information lines, so that a line written in a frame
    /// of play allocates nothing: its entry is taken from these, and its context's description is cached.
    /// </summary>
    public void Reserve(int count)
    {
        while (_spare.Count < count) _spare.Push(new LinkedListNode<LogEntry>(new LogEntry(LogLevel.Info, "", null, 0)));
    }

    private void Emit(LogEntry e)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i].Write(e); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    private static string? Describe(object? context) => context switch
    {
        null => null,
        Component c => c.RawObject is null ? c.GetType().Name : c.Described(),
        SceneObject o => o.Path,
        DataAsset a => "asset:" + a.AssetName,
        _ => context.ToString(),
    };
}
