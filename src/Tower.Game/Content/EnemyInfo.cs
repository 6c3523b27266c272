using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An enemy or boss of Role.json.</summary>
public sealed class EnemyInfo
{
    [JsonInclude, JsonPropertyName(RoleTable.Name)] public string Name { get; internal set; } = "";
    /// <summary>The picture in Img/Enemy.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Icon)] public string Icon { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Attack)] public double Attack { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Defence)] public double Defence { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Life)] public double Life { get; internal set; }

    /// <summary>A number of the entry as a whole number, rounded half to even as the game reads one.</summary>
    public static int Whole(double value) => checked((int)Math.Round(value, MidpointRounding.ToEven));
}
