using System.Text.Json.Nodes;

namespace Tower.Engine.Layouts;

/// <summary>One component of a layout node as written: its class and the fields it sets.</summary>
public sealed class LayoutComponent
{
    public string Class { get; init; } = "";
    public JsonObject Fields { get; init; } = new();

    /// <summary>How the builder makes this component, once it has made it without a problem.</summary>
    internal ComponentPlan? Plan { get; set; }
}
