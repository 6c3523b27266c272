namespace Tower.Desktop.Scripting;

/// <summary>A script step that cannot be done.</summary>
public sealed class ScriptError(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}
