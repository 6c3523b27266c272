/*
 * Ends a script run: thrown out of ScriptRunner.Tick, it makes the headless host print its message
 * and return 1.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tower.Desktop.Scripting;

/// <summary>A script step that cannot be done.</summary>
[SuppressMessage("Naming", "CA1710", Justification = "a script's own error, named as the script reports it")]
public sealed class ScriptError(int line, string message) : Exception($"script line {line}: {message}")
{
    /// <summary>
    /// Counted from 1, with blank and # lines included.
    /// </summary>
    public int Line { get; } = line;
}
