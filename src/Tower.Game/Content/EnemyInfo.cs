using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An enemy or boss of Role.json.</summary>
public sealed class EnemyInfo
{
    [JsonPropertyName(RoleTable.Name)] public string Name { get; init; } = "";
    /// <summary>The picture in Img/Enemy.</summary>
    [JsonPropertyName(RoleTable.Icon)] public string Icon { get; init; } = "";
    [JsonPropertyName(RoleTable.Attack)] public double Attack { get; init; }
    [JsonPropertyName(RoleTable.Defence)] public double Defence { get; init; }
    [JsonPropertyName(RoleTable.Life)] public double Life { get; init; }

    /// <summary>A number of the entry as a whole number, rounded half to even as the game reads one.</summary>
    public static int Whole(double value) => checked((int)Math.Round(value, MidpointRounding.ToEven));
}
