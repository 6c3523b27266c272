namespace Tower.Bench;

/// <summary>Frame times in a fixed number of buckets, twenty to a tenfold step from a microsecond to
/// 100 s: the same memory for ten frames or ten million. Percentiles are read to within 12 %.</summary>
sealed class Histogram
{
    const int PerDecade = 20, Decades = 8;
    const double Smallest = 0.001; // ms
    readonly long[] _counts = new long[PerDecade * Decades + 1];

    public long Count { get; private set; }
    public double Max { get; private set; }
    public double Sum { get; private set; }

    public void Add(double ms)
    {
        Count++;
        Sum += ms;
        if (ms > Max) Max = ms;
        int i = ms <= Smallest ? 0 : (int)(Math.Log10(ms / Smallest) * PerDecade) + 1;
        _counts[Math.Min(i, _counts.Length - 1)]++;
    }

    /// <summary>The upper edge of the bucket holding the q-th quantile (0..1).</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(q * Count), seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Min(Max, Smallest * Math.Pow(10, (double)i / PerDecade));
        }
        return Max;
    }

    /// <summary>Frames slower than ms (to the bucket).</summary>
    public long Over(double ms)
    {
        int from = (int)(Math.Log10(ms / Smallest) * PerDecade) + 1;
        long n = 0;
        for (int i = Math.Max(from, 0); i < _counts.Length; i++) n += _counts[i];
        return n;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        Max = Sum = 0;
    }
}
