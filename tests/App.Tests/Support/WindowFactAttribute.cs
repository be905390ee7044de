namespace App.Tests.Support;

/// <summary>A test that opens a real window; skipped, with the reason, where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RunnerProcess.WindowSkipReason is { } reason) Skip = reason;
    }
}
