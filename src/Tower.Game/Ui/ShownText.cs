namespace Tower.Game.Ui;

/// <summary>
/// The text a display last made from its numbers, made again only when one of them changed: a label
/// shown every frame or every floor keeps the very same string while what it says stays the same.
/// </summary>
/// <typeparam name="TNumbers">The numbers the text is made from, a tuple as a rule.</typeparam>
public sealed class ShownText<TNumbers> where TNumbers : IEquatable<TNumbers>
{
    TNumbers _numbers = default!;
    string? _text;

    /// <summary>The text of <paramref name="numbers"/>: the one made last when they are the same, else
    /// what <paramref name="make"/> makes of them (a static lambda, so nothing is captured).</summary>
    public string Of(TNumbers numbers, Func<TNumbers, string> make)
    {
        if (_text == null || !_numbers.Equals(numbers))
        {
            _text = make(numbers);
            _numbers = numbers;
        }
        return _text;
    }
}
