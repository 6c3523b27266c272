namespace Tower.Game.Tests.Support;

/// <summary>A random source that records every range asked of it and answers either the values it
/// was given, in order, or (once they are used up, or when it wraps a seeded source) those of the
/// wrapped source. A scripted value outside the range asked fails the test.</summary>
sealed class ScriptedRandom(Random? inner = null, params int[] values) : Random
{
    readonly Queue<int> _queue = new(values);

    public List<(int Min, int Max)> Asked { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        if (_queue.Count == 0) return (inner ?? throw new InvalidOperationException($"no scripted value left for [{minValue}, {maxValue})")).Next(minValue, maxValue);
        int v = _queue.Dequeue();
        if (v < minValue || v >= maxValue) throw new InvalidOperationException($"scripted {v} is outside [{minValue}, {maxValue})");
        return v;
    }

    public static ScriptedRandom Of(params int[] values) => new(null, values);
}
