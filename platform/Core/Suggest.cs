namespace Runner.Platform;

/// <summary>"Did you mean" suggestions by edit distance.</summary>
public static class Suggest
{
    /// <summary>Words longer than this get no suggestion: nothing a designer misspells is that long, and the cost grows with length.</summary>
    public const int MaxWordLength = 128;

    /// <summary>Candidates looked at, at most, so a huge list cannot make one message slow.</summary>
    public const int MaxCandidates = 4096;

    /// <summary>The closest candidate within a distance proportional to the word's length, or null.</summary>
    public static string? Nearest(string word, IEnumerable<string> candidates)
    {
        if (word.Length == 0 || word.Length > MaxWordLength) return null;
        var lower = word.ToLowerInvariant();
        var limit = Math.Max(2, word.Length / 3);
        string? best = null;
        var bestDistance = limit + 1;
        var seen = 0;
        foreach (var c in candidates)
        {
            if (++seen > MaxCandidates) break;
            // The distance is at least the difference in length, so far longer or shorter names need no table.
            if (c is null || Math.Abs(c.Length - word.Length) >= bestDistance) continue;
            var d = Distance(lower, c.ToLowerInvariant(), bestDistance - 1);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>"; did you mean 'x'?" naming the nearest candidate, or "" when none is near enough to suggest.</summary>
    public static string Hint(string word, IEnumerable<string> candidates)
    {
        var near = Nearest(word, candidates);
        return near is null ? "" : $"; did you mean '{near}'?";
    }

    public static int Distance(string a, string b) => Distance(a, b, int.MaxValue);

    /// <summary>The edit distance, or a number above <paramref name="bound"/> as soon as it is sure to exceed it.</summary>
    public static int Distance(string a, string b, int bound)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            var rowMin = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
                if (cur[j] < rowMin) rowMin = cur[j];
            }
            // Rows never shrink below their minimum, so the rest can only be worse.
            if (rowMin > bound) return rowMin;
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
