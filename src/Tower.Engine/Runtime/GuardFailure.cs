namespace Tower.Engine.Runtime;

/// <summary>One action the guard abandoned: the component's class, its node, the hook (a tap,
/// a per-frame call, a sequence step) and what was thrown.</summary>
public sealed record GuardFailure(string Component, string NodePath, string Hook, Exception Exception)
{
    /// <summary>The same fault, wherever and whenever it happens again: class, node, hook and exception.</summary>
    public string Key => $"{Component} at {NodePath} ({Hook}): {Exception.GetType().Name}: {Exception.Message}";
}
