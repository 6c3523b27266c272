namespace Tower.Engine.Runtime;

/// <summary>
/// Marks a component's field or property that every layout placing the component must give (a node
/// reference "@./Text", a component, a template...). The layout builder reports a placement that
/// leaves it out, so the layout check catches a part the code needs before the game is played.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BoundAttribute : Attribute
{
    /// <summary>A placement that sets this other field of the component (a close control that carries
    /// the class only to close its panel) need not give this one.</summary>
    public string? Unless { get; init; }
}
