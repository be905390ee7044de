using System.Diagnostics;
using System.Globalization;

namespace Runner.Bench.Report;

/// <summary>
/// A ratio measured in alternating pairs in this process: ours, then the baseline, then ours again, each timed over
/// a batch long enough to be read, so both sides see the same state of a busy machine. The ratio of each pair is
/// kept; the goal is judged on their median, and the spread between the middle half of the pairs decides whether
/// the figures can decide at all.
/// </summary>
public static class Paired
{
    /// <summary>Pairs measured for each ratio.</summary>
    public const int Pairs = 7;

    /// <summary>How long one side of a pair runs.</summary>
    public static TimeSpan Batch = TimeSpan.FromMilliseconds(60);

    public sealed record Result(string Name, double[] Ratios, double OursNs, double BaselineNs)
    {
        public double Median => Quantile(0.5);
        public double Low => Ratios.Min();
        public double High => Ratios.Max();
        public double Q1 => Quantile(0.25);
        public double Q3 => Quantile(0.75);

        private double Quantile(double q)
        {
            var s = Ratios.Order().ToArray();
            var pos = q * (s.Length - 1);
            var lo = (int)Math.Floor(pos);
            var hi = (int)Math.Ceiling(pos);
            return s[lo] + (s[hi] - s[lo]) * (pos - lo);
        }

        /// <summary>"1.03x (0.98-1.10, middle half 1.01-1.05)".</summary>
        public string Text
        {
            get
            {
                var inv = CultureInfo.InvariantCulture;
                return $"{Median.ToString("0.00", inv)}x ({Low.ToString("0.00", inv)}-{High.ToString("0.00", inv)}, middle half {Q1.ToString("0.00", inv)}-{Q3.ToString("0.00", inv)})";
            }
        }

        /// <summary>Met, not met, or undecided when the middle half of the pairs lies on both sides of the limit.</summary>
        public Verdict Against(double limit) => Q3 <= limit ? Verdict.Met : Q1 > limit ? Verdict.NotMet : Verdict.Undecided;
    }

    public enum Verdict { Met, NotMet, Undecided }

    public static string Text(Verdict v) => v switch
    {
        Verdict.Met => "yes",
        Verdict.NotMet => "**no**",
        _ => "undecided: the spread is too wide to decide",
    };

    /// <summary>Measures ours against the baseline; each runs n operations per call of its action.</summary>
    public static Result Measure(string name, Action<int> ours, Action<int> baseline, int pairs = Pairs)
    {
        var nOurs = Calibrate(ours);
        var nBase = Calibrate(baseline);
        var ratios = new double[pairs];
        var oursNs = new double[pairs];
        var baseNs = new double[pairs];
        for (var i = 0; i < pairs; i++)
        {
            oursNs[i] = Time(ours, nOurs);
            baseNs[i] = Time(baseline, nBase);
            ratios[i] = oursNs[i] / baseNs[i];
        }
        return new Result(name, ratios, Median(oursNs), Median(baseNs));
    }

    /// <summary>Nanoseconds per operation of a batch of n.</summary>
    public static double Time(Action<int> run, int n)
    {
        var sw = Stopwatch.StartNew();
        run(n);
        return sw.Elapsed.TotalNanoseconds / n;
    }

    /// <summary>Operations that fill one batch, after a first call that warms the code up.</summary>
    public static int Calibrate(Action<int> run)
    {
        run(1);
        var n = 1;
        while (true)
        {
            var sw = Stopwatch.StartNew();
            run(n);
            var t = sw.Elapsed;
            if (t >= Batch / 4 || n >= 1 << 28)
                return Math.Max(1, (int)Math.Min(1 << 28, Math.Ceiling(n * Batch.TotalMilliseconds / Math.Max(t.TotalMilliseconds, 1e-3))));
            n *= 4;
        }
    }

    public static double Median(double[] values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
