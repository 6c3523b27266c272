using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Talents;

/// <summary>
/// Automatic casting on the talent panel: the switch that lets an active skill cast itself and, for
/// skills that wait for low life or high energy, the threshold chosen from the AutomaticText labels.
/// The settings live per skill id in "talentSystem" ({"automatic": 0/1, "automatic_num": index}), so
/// they outlast the run, and are copied to the skill's button in the skill bar at every change.
/// </summary>
public sealed partial class TalentControl
{
    /// <summary>The switch picture of a setting: on or off.</summary>
    string SwitchPicture(int on)
    {
        if (SwitchPictures.Count == 0) return "Img/kgt/" + (on == 1 ? 1 : 0);
        return SwitchPictures[on == 1 && SwitchPictures.Count > 1 ? 1 : 0];
    }

    /// <summary>The stored settings; a value that cannot be read counts as none, and the next change
    /// stores a readable one in its place.</summary>
    static JsonObject ReadSettings()
    {
        try { return StoreKeys.AutomaticCasting.TryRead() ?? new JsonObject(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { return new JsonObject(); }
    }

    /// <summary>A stored whole number, or 0 when it is not one.</summary>
    static int Whole(JsonNode? node)
    {
        try { return (int)Math.Clamp(Json.Long(node), int.MinValue, int.MaxValue); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException) { return 0; }
    }

    /// <summary>The threshold labels of an automatic kind ("acc_type" as text) from the AutomaticText table.</summary>
    List<string> Labels(string kind)
    {
        var list = new List<string>();
        if (Services.Get<GameScreen>()?.AutomaticTextTable?.GetValueOrDefault(kind) is { } labels) list.AddRange(labels);
        return list;
    }

    static string LabelAt(List<string> labels, int index) =>
        labels.Count == 0 ? "" : labels[Math.Clamp(index, 0, labels.Count - 1)];

    /// <summary>The settings box of the shown skill, by its "acc_type": 0 the switch alone, 1 and 2
    /// the switch with a threshold. A skill without automatic casting shows no box, so no switch is
    /// left standing that would change another skill's setting.</summary>
    void ShowSettings()
    {
        var panel = View;
        if (panel == null || SkillRecord == null) return;
        int kind = new HeroSkillRecord(SkillRecord).AutoCastValue is { } acc ? Whole(acc) : -1;
        switch (kind)
        {
            case 0:
                panel.SwitchBox?.SetActive(true);
                panel.ThresholdBox?.SetActive(false);
                if (panel.Switch is { } sw)
                {
                    sw.SkillId = SkillId;
                    sw.SkillRecord = SkillRecord;
                }
                if (panel.Switch?.Node.Image is { } rbtn)
                    rbtn.Picture = SwitchPicture(ReadSettings()[SkillId] is JsonObject member ? Whole(member["automatic"]) : 0);
                break;
            case 1:
            case 2:
                ShowThresholdBox(ReadSettings(), Services.Get<GameScreen>()?.AutomaticTextTable, kind.ToString(), SkillRecord);
                break;
            default:
                HideSettings();
                break;
        }
    }

    void HideSettings()
    {
        View?.ThresholdBox?.SetActive(false);
        View?.SwitchBox?.SetActive(false);
    }

    /// <summary>The switch-and-threshold box for this skill, showing its stored setting (off at the
    /// first label when it has none).</summary>
    public void ShowThresholdBox(JsonObject? settings, IReadOnlyDictionary<string, IReadOnlyList<string>>? labelTable, string kind, JsonObject? skill)
    {
        var panel = View;
        if (panel == null) return;
        panel.ThresholdBox?.SetActive(true);
        panel.SwitchBox?.SetActive(false);
        if (panel.ThresholdSwitch is { } sw)
        {
            sw.SkillId = SkillId;
            sw.SkillRecord = skill;
        }
        foreach (var side in new[] { panel.Lower, panel.Higher })
            if (side is { } t)
            {
                t.SkillId = SkillId;
                t.SkillRecord = skill;
            }
        var labels = new List<string>();
        if (labelTable?.GetValueOrDefault(kind) is { } list) labels.AddRange(list);
        int on = 0, index = 0;
        if (settings?[SkillId] is JsonObject member)
        {
            on = Whole(member["automatic"]);
            index = Whole(member["automatic_num"]);
        }
        if (panel.ThresholdSwitch?.Node.Image is { } rbtn) rbtn.Picture = SwitchPicture(on);
        Display.Text(panel.ThresholdLabel, LabelAt(labels, index));
    }

    /// <summary>Flips this skill's automatic casting switch: a skill without settings is switched on at
    /// the first threshold; otherwise on and off change and the threshold stays.</summary>
    public void FlipAutomatic()
    {
        if (SkillId.Length == 0) return;
        var settings = ReadSettings();
        if (settings[SkillId] is JsonObject member)
        {
            member["automatic"] = Whole(member["automatic"]) == 1 ? 0 : 1;
            if (!member.ContainsKey("automatic_num")) member["automatic_num"] = 0;
        }
        else settings[SkillId] = member = new JsonObject { ["automatic"] = 1, ["automatic_num"] = 0 };
        int on = Whole(member["automatic"]);
        CopyToButton(on, Whole(member["automatic_num"]));
        if (Node.Image != null) Node.Image.Picture = SwitchPicture(on);
        StoreKeys.AutomaticCasting.Write(settings);
    }

    /// <summary>The previous (1) or next (2) threshold of this skill, never past the first or the last
    /// label; a skill without settings gets them with the switch off.</summary>
    public void StepThreshold(int direction)
    {
        if (SkillId.Length == 0) return;
        var settings = ReadSettings();
        var labels = Labels(new HeroSkillRecord(SkillRecord).AutoCastValue is { } acc ? Whole(acc).ToString() : "");

        int last = Math.Max(labels.Count - 1, 0);
        int a;
        if (settings[SkillId] is JsonObject member)
        {
            // a stored index outside the labels (an older or damaged save) is brought back inside first
            a = Math.Clamp(Whole(member["automatic_num"]), 0, last);
            a = direction == 1 ? Math.Max(a - 1, 0) : direction == 2 ? Math.Min(a + 1, last) : a;
            member["automatic_num"] = a;
            if (!member.ContainsKey("automatic")) member["automatic"] = 0;
        }
        else
        {
            a = direction == 2 ? Math.Min(1, last) : 0;
            settings[SkillId] = member = new JsonObject { ["automatic"] = 0, ["automatic_num"] = a };
        }
        Display.Text(View?.ThresholdLabel, LabelAt(labels, a));
        StoreKeys.AutomaticCasting.Write(settings);
        CopyToButton(Whole(member["automatic"]), a);
    }

    /// <summary>The skill's button in the skill bar takes the setting at once.</summary>
    void CopyToButton(int on, int num)
    {
        if (CurrentSkillBar?.Find("Skill" + SkillId)?.Get<HeroSkill>() is { } slot)
        {
            slot.AutoCast = on;
            slot.AutoCastThresholdChoice = num;
        }
    }
}
