using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The readers of the seven data tables, made when the game is built (no reflection when it
/// runs). Every number and text is read leniently, as the game always has: a missing member is 0 or "",
/// a number written as text counts as the number.</summary>
[JsonSourceGenerationOptions(
    Converters = [typeof(LenientInt), typeof(LenientDouble), typeof(LenientText)],
    PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(RoleData))]
[JsonSerializable(typeof(TalentData))]
[JsonSerializable(typeof(EquipData))]
[JsonSerializable(typeof(PublicSkillData))]
[JsonSerializable(typeof(StoryData))]
[JsonSerializable(typeof(SkillNotesData))]
[JsonSerializable(typeof(Dictionary<string, IReadOnlyList<string>>))]
public sealed partial class TablesContext : JsonSerializerContext;
