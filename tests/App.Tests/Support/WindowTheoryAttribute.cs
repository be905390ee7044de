namespace App.Tests.Support;

/// <summary>A table of cases that open a real window; skipped, with the reason, where neither a display nor xvfb-run exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (RunnerProcess.WindowSkipReason is { } reason) Skip = reason;
    }
}
