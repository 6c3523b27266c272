using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An element of a mercenary's skill list: a skill of Talent.json's "mercenarySkill" and the
/// mercenary level it unlocks at.</summary>
public sealed class MercenarySkillUnlock
{
    [JsonInclude, JsonPropertyName(RoleTable.Id)] public int Id { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.UnlockLevel)] public int UnlockLevel { get; internal set; }
}
