using System.Text.RegularExpressions;

namespace Runner.Testing;

/// <summary>Summary lines of two runs compared for what the run did.</summary>
public static partial class Summaries
{
    /// <summary>
    /// The line without its "alloc" figures: what a run allocates includes the runtime's own one-offs (a method
    /// compiled again, a type first loaded), which differ between two processes playing the same frames.
    /// </summary>
    public static string OfRun(string line) => AllocField().Replace(line, "");

    [GeneratedRegex(""",?"alloc":\{[^}]*\}""")]
    private static partial Regex AllocField();
}
