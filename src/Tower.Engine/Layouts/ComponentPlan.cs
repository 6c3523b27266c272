using System.Reflection;
using System.Text.Json.Nodes;

namespace Tower.Engine.Layouts;

/// <summary>
/// What a layout's component turns into, worked out the first time it is built without a problem:
/// its class, the member each field sets, and the value of every field whose value is the same on
/// every copy (numbers, texts, colours, switches, named values), converted once. A template built
/// again and again (a hit flash, a floating number) then costs its nodes and components only.
/// </summary>
sealed class ComponentPlan
{
    public required Type Type { get; init; }
    public required PlannedField[] Fields { get; init; }
}

/// <summary>One field of a <see cref="ComponentPlan"/>: its member, its layout value and, when the
/// value does not depend on where the copy stands, that value converted.</summary>
readonly record struct PlannedField(MemberInfo Member, Type MemberType, JsonNode? Value, bool Fixed, object? FixedValue, string Where);
