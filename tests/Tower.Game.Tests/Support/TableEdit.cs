using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Content;

namespace Tower.Game.Tests.Support;

/// <summary>A table read again after an edit of its file's form: the fixtures' way to change a table.</summary>
public static class TableEdit
{
    public static RoleData Edited(this RoleData t, Action<JsonObject> edit) => TableReader.RoleOf(Text(t, edit));
    public static TalentData Edited(this TalentData t, Action<JsonObject> edit) => TableReader.TalentOf(Text(t, edit));
    public static EquipData Edited(this EquipData t, Action<JsonObject> edit) => TableReader.EquipOf(Text(t, edit));
    public static PublicSkillData Edited(this PublicSkillData t, Action<JsonObject> edit) => TableReader.PublicSkillOf(Text(t, edit));
    public static StoryData Edited(this StoryData t, Action<JsonObject> edit) => TableReader.StoryOf(Text(t, edit));

    /// <summary>The records of a table written out in full.</summary>
    public static EquipData Equip(JsonObject table) => TableReader.EquipOf(Json.Text(table));
    public static StoryData Story(JsonObject table) => TableReader.StoryOf(Json.Text(table));
    public static PublicSkillData PublicSkill(JsonObject table) => TableReader.PublicSkillOf(Json.Text(table));

    static string Text(TableData t, Action<JsonObject> edit)
    {
        var raw = (JsonObject)t.Record.DeepClone();
        edit(raw);
        return Json.Text(raw);
    }
}
