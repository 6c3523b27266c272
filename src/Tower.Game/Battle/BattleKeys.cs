using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Skills;
using Tower.Game.Ui;

namespace Tower.Game.Battle;

/// <summary>
/// The fight from the keyboard: 1 to 9 cast the skill in that place of the skill bar, Q drinks a
/// potion, the space bar changes the speed, B opens or closes the bag, T the talent panel and M the run
/// menu; each key presses its control as a tap does, so the same rules answer. Keys are taken only
/// while no panel is open over the fight (the bag aside, which B closes again). Each skill place shows
/// its number in its corner.
/// </summary>
public sealed class BattleKeys : Component
{
    public Node? SkillBar;
    public Node? Potion;
    public Node? Speed;
    public Node? BagTab;
    public Node? SkillTab;
    public Node? Bag;
    public Node? TalentOpen;
    public Node? MenuOpen;

    const float LookEvery = 0.25f;
    float _sinceLook = LookEvery;

    public override bool OnKey(char key)
    {
        var top = Runtime.TopPanel();
        bool bagOpen = Bag?.ActiveInHierarchy == true;
        if (top != null && !(bagOpen && top == Bag)) return false;
        var control = key switch
        {
            >= '1' and <= '9' => SkillInPlace(key - '1')?.Node,
            'q' => Potion,
            ' ' => Speed,
            'b' => bagOpen ? SkillTab : BagTab,
            't' => TalentOpen,
            'm' => MenuOpen,
            _ => null,
        };
        if (control == null || !control.ActiveInHierarchy) return false;
        Runtime.TapNode(control);
        return true;
    }

    /// <summary>The skill in that place of the bar (0 the first), counting the shown ones in order.</summary>
    HeroSkill? SkillInPlace(int place)
    {
        int i = 0;
        foreach (var child in SkillBar?.Children ?? [])
            if (!child.IsDestroyed && child.ActiveSelf && child.Get<HeroSkill>() is { } skill && i++ == place) return skill;
        return null;
    }

    /// <summary>Numbers the skill places' key hints as skills come and go.</summary>
    /// <summary>The hints' texts, "1" to "9", made once.</summary>
    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public override void Update(float dt)
    {
        _sinceLook += dt;
        if (_sinceLook < LookEvery) return;
        _sinceLook = 0;
        int i = 0;
        if (SkillBar == null) return;
        // by index: a look four times a second makes nothing
        var children = SkillBar.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (child.IsDestroyed || !child.ActiveSelf || child.Get<HeroSkill>() is not { } skill) continue;
            i++;
            skill.KeyHint?.SetActive(i <= 9);
            if (i <= 9) Display.Text(skill.KeyHint, Digits[i]);
        }
    }
}
