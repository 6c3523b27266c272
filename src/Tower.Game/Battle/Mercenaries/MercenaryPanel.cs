using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>
/// The mercenary details panel: a unit's picture, name, description and numbers, its level and
/// experience for a hired one, and its skills with the level that unlocks each. It covers the battle
/// and holds it while open; its close control lets the battle go on unless another panel still holds it.
/// </summary>
public sealed class MercenaryPanel : Component
{
    /// <summary>"Att/MerSkill": one skill line of the panel.</summary>
    public Template? SkillLineTemplate;

    /// <summary>The unit whose details are shown, while the panel is open.</summary>
    public Mercenary? Shown { get; private set; }

    public override void Awake()
    {
        Services.Add(this);
        SkillLineTemplate ??= Runtime.Layouts.Get("Att/MerSkill");
    }

    // the parts of the details, named by the layout
    [Bound] public Node? Details;
    [Bound] public Node? Portrait;
    [Bound] public Node? NameText;
    [Bound] public Node? DescribeText;
    [Bound] public Node? LeftColumn;
    [Bound] public Node? RightColumn;
    [Bound] public Node? Training;
    [Bound] public Node? LevelText;
    [Bound] public Node? TrainingBar;
    [Bound] public Node? TrainingText;
    [Bound] public Node? SkillList;

    /// <summary>Opens the panel over the battle, which it holds, with the unit's details.</summary>
    public void Show(Mercenary unit)
    {
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Mercenary);
        Shown = unit;
        Node.SetActive(true);
        Fill(unit);
    }

    /// <summary>Closes the panel; the battle goes on unless another overlay still holds it.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        Shown = null;
        if (Services.Get<GameScreen>() is { } data && data.IsHeld(GameScreen.Overlay.Mercenary)) data.Release(GameScreen.Overlay.Mercenary);
    }

    /// <summary>A long text is written smaller, down to <paramref name="smallest"/>, until it fits its box.</summary>
    static void FitHeight(Node? n, float largest, float smallest)
    {
        if (n?.Label is not { } label) return;
        label.Size = largest;
        while (label.Size > smallest && Display.TextHeight(n) > n.Rect.H) label.Size -= 1;
    }

    void Fill(Mercenary m)
    {
        var d = Details;
        if (d == null) return;
        var json = m.TemplateRecord;
        if (Portrait?.Image is { } image)
            image.Picture = Pictures.Safe(Runtime, "Img/Role", json?.Portrait ?? "");
        Display.Text(NameText, json?.Name ?? "");
        Display.Text(DescribeText, json?.Describe ?? "");
        FitHeight(DescribeText, 28, 20);
        Display.Text(LeftColumn, "攻击：" + m.Attack + "\r\n生命恢复：" + m.LifeRecoveryPercent + "%\r\n伤害增加：" + m.DamageBonusPercent
            + "%\r\n格挡：" + m.BlockChance + "%");
        Display.Text(RightColumn, "防御：" + m.Defence + "\r\n攻速：" + m.AttackInterval + "秒\r\n伤害减少：" + m.DamageReductionPercent
            + "%\r\n闪避：" + m.DodgeChance + "%");

        Training?.SetActive(m.Kind == MercenaryKind.Hired);
        if (m.Kind == MercenaryKind.Hired)
        {
            var entry = StoreKeys.OwnedMercenaries.TryRead()?[m.Id.ToString()] as JsonObject;
            if (entry != null) m.Level = Json.Int(entry["lv"]);
            int exp = Json.Int(entry?["exp"]);
            int need = MercenaryLevels.PointsToLeave(m.Level.ToString());
            Display.Text(LevelText, Levels.Name(m.Level));
            Display.Fill(TrainingBar, need > 0 ? (float)exp / need : 0);
            Display.Text(TrainingText, exp + "/" + need);
        }

        var list = SkillList;
        if (list == null) return;
        foreach (var old in list.Children.ToArray()) Runtime.Destroy(old);
        list.ScrollY = 0;
        if (SkillLineTemplate == null || json is not { Skills: var skills }) return;
        var table = Services.Get<GameScreen>()?.TalentTable?.MercenarySkills;
        var icos = Services.Get<GameScreen>()?.SkillIcons ?? Runtime.Pictures.List("Img/ico");
        int i = 0;
        foreach (var element in skills)
        {
            if (table?.GetValueOrDefault(element.Id.ToString()) is not { } record) continue;
            int unlock = element.UnlockLevel;
            bool locked = m.Level < unlock;
            var line = Runtime.Instantiate(SkillLineTemplate, list, null, "MerSkill" + i);
            var parts = line.Get<MercenarySkillLine>();
            Display.Text(parts?.NameText, record.Name);
            Display.Text(parts?.DescribeText, locked ? Levels.Name(unlock) + "解锁" : record.Describe);
            FitHeight(parts?.DescribeText, 22, 16);
            if (parts?.Icon is { } ico) Mercenary.SetIcon(ico, record.Icon, icos);
            // a skill still to come is shown dimmed
            if (locked)
                foreach (var part in new[] { parts?.Icon, parts?.NameText, parts?.DescribeText })
                {
                    if (part?.Image is { } pi) pi.Colour = pi.Colour with { A = 0.45f };
                    if (part?.Label is { } pl) pl.Colour = pl.Colour with { A = 0.6f };
                }
            Display.PlaceInRows(line, i, list.Rect.W, 8);
            i++;
        }
    }
}
