namespace Tower.Load;

/// <summary>The timings of one kind of request, gathered per client and merged at the end.</summary>
internal sealed class Figures
{
    private readonly List<double> _milliseconds = [];

    public int Errors { get; private set; }
    public int Count => _milliseconds.Count;

    public void Add(double milliseconds, bool ok)
    {
        _milliseconds.Add(milliseconds);
        if (!ok) Errors++;
    }

    public void Merge(Figures other)
    {
        _milliseconds.AddRange(other._milliseconds);
        Errors += other.Errors;
    }

    /// <summary>One line: count, a second, p50, p99, maximum.</summary>
    public string Line(string kind, double seconds)
    {
        if (_milliseconds.Count == 0) return $"{kind,-7} {0,9}";
        _milliseconds.Sort();
        double At(double q) => _milliseconds[Math.Min(_milliseconds.Count - 1, (int)Math.Ceiling(q * _milliseconds.Count) - 1)];
        return $"{kind,-7} {Count,9} {Count / seconds,10:F0} {At(0.50),9:F2} {At(0.99),9:F2} {_milliseconds[^1],9:F2} {Errors,7}";
    }

    public const string Header = "kind       requests  a second   p50 ms    p99 ms    max ms  errors";
}
