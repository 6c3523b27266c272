using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Home.PublicSkills;

/// <summary>
/// A control of the public-skill panel, by <see cref="Kind"/>: the title's button that opens it, the
/// detail area's buy control ("UpImg"), its close and its reset (every level bought is paid back).
/// The panel lists one row per tree of the table, one cell per skill, made each time it opens and
/// destroyed when it closes or is reset.
/// </summary>
public sealed class PublicSkillControl : Component
{
    /// <summary>The panel's root, holding "SkillList" and "BottomText".</summary>
    public Node? SkillPanel;
    public GameScreen? Screen;
    /// <summary>The toast of this panel.</summary>
    public Node? Toast;
    public PublicSkillControlKind Kind;
    /// <summary>The title's button group, hidden while the panel shows.</summary>
    public Node? TitleButtons;
    /// <summary>On the buy control: the cell selected.</summary>
    public PublicSkillCell? SelectedCell;

    const float CellGap = 12, RowGap = 16;
    static readonly Colour Grey = Colour.FromBytes(99, 99, 99, 255);

    public override void OnTap()
    {
        switch (Kind)
        {
            case PublicSkillControlKind.Open:
                if (View?.List is { } list) list.ScrollY = 0;
                Open();
                break;
            case PublicSkillControlKind.Buy: BuySelected(); break;
            case PublicSkillControlKind.Close: Close(); break;
            case PublicSkillControlKind.Reset: ResetSkill(); break;
        }
    }

    Node Panel => SkillPanel ?? throw new InvalidOperationException("the public-skill control has no panel");

    PublicSkillView? View => PublicSkillView.Of(SkillPanel);

    Node? Title => TitleButtons ?? View?.TitleButtons;

    /// <summary>The price of the next level of a skill at level <paramref name="level"/>: "money",
    /// raised by a quarter (truncated) for each level bought. 100 costs 100, 125, 156, 195, 243.</summary>
    public static int Price(int firstPrice, int level)
    {
        long p = Math.Max(0, firstPrice);
        for (int i = 0; i < level; i++)
        {
            long next = p + p / 4;
            if (next == p) break;
            if (next > int.MaxValue) return int.MaxValue;
            p = next;
        }
        return (int)p;
    }

    /// <summary>What the first <paramref name="levels"/> levels of a skill cost together: at
    /// "money" 100, three levels cost 381. Nothing for no level.</summary>
    public static long Cost(int firstPrice, int levels)
    {
        long total = 0, p = Math.Max(0, firstPrice);
        for (int i = 0; i < levels; i++)
        {
            if (i > 0)
            {
                long next = p + p / 4;
                // a price that no longer grows costs the same for every level left
                if (next == p) return Math.Min(int.MaxValue, total + p * (levels - i));
                p = next;
            }
            total += p;
            if (total >= int.MaxValue) return int.MaxValue;
        }
        return total;
    }

    /// <summary>
    /// Opens the panel: the top bar, then one row per tree of the table in table order, each with a
    /// cell per skill showing its icon and level + "/" + its highest level, grey while none is bought.
    /// </summary>
    public void Open()
    {
        var panel = Panel;
        var table = (Screen ?? Services.Get<GameScreen>())?.PublicSkillTable;
        if (table == null)
        {
            // the table arrives a frame after the screen opens (or could not be read: the notice says so)
            Services.Get<Toasts>()?.Show("正在读取数据，请稍候", Toast);
            return;
        }
        panel.SetActive(true);
        if (TitleButtons != null && View is { } view) view.TitleButtons = TitleButtons;
        Title?.SetActive(false);
        ShowTopBar();
        var list = View?.List ?? throw new InvalidOperationException("the public-skill panel has no list");
        var rowTemplate = Runtime.Layouts.Get("Home/SkillGrid") ?? throw new InvalidOperationException("no template \"Home/SkillGrid\"");
        var cellTemplate = Runtime.Layouts.Get("Home/SkillButton") ?? throw new InvalidOperationException("no template \"Home/SkillButton\"");
        var icos = (Screen ?? Services.Get<GameScreen>())?.SkillIcons ?? [];
        var levels = StoreKeys.PublicSkillLevels.Read();
        float y = 0;
        foreach (var (tree, entries) in table.Trees)
        {
            var row = Runtime.Instantiate(rowTemplate, list, null, "SkillGrid");
            row.Rect = row.Rect with { X = 0, Y = y, W = list.Rect.W };
            var caption = row.Get<PublicSkillRow>()?.Caption;
            Display.Text(caption, tree);
            float cellsTop = caption != null ? caption.Rect.Bottom + 6 : 0;
            int index = 0;
            float bottom = cellsTop;
            foreach (var (id, entry) in entries)
            {
                if (Cell(row, cellTemplate, id, entry, levels, icos) is not { } cell) continue;
                Display.PlaceInRows(cell, index++, row.Rect.W, CellGap);
                // the cells of a row stand in the middle of it
                int columns = Math.Max(1, (int)((row.Rect.W + CellGap) / (cell.Rect.W + CellGap)));
                float used = columns * cell.Rect.W + (columns - 1) * CellGap;
                cell.Rect = cell.Rect.Offset((row.Rect.W - used) / 2, cellsTop);
                bottom = Math.Max(bottom, cell.Rect.Bottom);
            }
            row.Rect = row.Rect with { H = bottom };
            y += bottom + RowGap;
        }
    }

    /// <summary>One skill's cell in its row; null (logged) when its entry does not fit the table's shape.</summary>
    Node? Cell(Node row, Template template, string id, PublicSkillInfo e, JsonObject levels, IReadOnlyList<string> icos)
    {
        try
        {
            var cell = Runtime.Instantiate(template, row, null, "Skill_" + id);
            var skill = cell.Get<PublicSkillCell>() ?? throw new InvalidOperationException("\"Home/SkillButton\" has no PublicSkill");
            skill.LevelsRequired = e.LevelsRequired;
            skill.AmountPerLevel = e.AmountPerLevel;
            skill.MaxLevel = e.MaxLevel;
            skill.FirstPrice = e.FirstPrice;
            skill.Description = e.Describe;
            skill.SkillName = e.Name;
            skill.Id = id;
            int ico = e.Icon;
            if (cell.Image is { } image) image.Picture = ico >= 0 && ico < icos.Count ? icos[ico] : "Img/ico/" + Pictures.Refused;
            skill.Level = levels[id] is { } stored ? Json.Int(stored) : 0;
            Show(skill);
            return cell;
        }
        catch (Exception x) when (x is FormatException or InvalidOperationException or OverflowException)
        {
            Runtime.Log($"public skill \"{id}\" is not shown: {x.Message}");
            return null;
        }
    }

    /// <summary>A cell's label (level + "/" + highest) and tint: grey while no level is bought.</summary>
    static void Show(PublicSkillCell skill)
    {
        Display.Text(skill.LevelText, skill.Level + "/" + skill.MaxLevel);
        if (skill.Node.Image is { } image) image.Colour = skill.Level == 0 ? Grey : Colour.White;
    }

    /// <summary>Selects a cell for the buy control.</summary>
    public void Select(PublicSkillCell cell) => SelectedCell = cell;

    /// <summary>The top bar: the diamonds and the public-skill levels bought.</summary>
    public void ShowTopBar()
    {
        Display.Text(View?.Diamonds, StoreKeys.Diamonds.Value.ToString());
        Display.Text(View?.LevelsBought, StoreKeys.PublicSkillLevelsBought.Value.ToString());
    }

    /// <summary>
    /// Buys the next level of the selected skill, its level and price read from the stored levels now:
    /// refused without the diamonds ("升级所需钻石不足", first even at the highest level), at the highest
    /// level ("等级已升级到最高级") and before enough levels are bought in all ("升级需要点满" + must +
    /// "天赋"). Without a cell selected on the panel it does nothing.
    /// </summary>
    public void BuySelected()
    {
        var cell = SelectedCell;
        if (cell == null || cell.Node.IsDestroyed || !cell.Node.ActiveInHierarchy || !Within(cell.Node, Panel))
        {
            SelectedCell = null;
            return;
        }
        int d = StoreKeys.Diamonds.Value, s = StoreKeys.PublicSkillLevelsBought.Value;
        var levels = StoreKeys.PublicSkillLevels.Read();
        int l = levels[cell.Id] is { } stored ? Json.Int(stored) : 0;
        int p = Price(cell.FirstPrice, l);
        if (d < p) { Services.Get<Toasts>()?.Show("升级所需钻石不足", Toast); return; }
        if (l >= cell.MaxLevel) { Services.Get<Toasts>()?.Show("等级已升级到最高级", Toast); return; }
        if (s < cell.LevelsRequired) { Services.Get<Toasts>()?.Show("升级需要点满" + cell.LevelsRequired + "天赋", Toast); return; }
        StoreKeys.Diamonds.Value = d - p;
        cell.Level = l + 1;
        StoreKeys.PublicSkillLevelsBought.Value = s + 1;
        levels[cell.Id] = l + 1;
        StoreKeys.PublicSkillLevels.Write(levels);
        cell.ShowDetail();
        ShowTopBar();
        Show(cell);
    }

    static bool Within(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Closes the panel: its rows go, the detail is emptied and nothing stays selected; the
    /// title's buttons show again.</summary>
    public void Close()
    {
        var panel = Panel;
        DestroyRows(panel);
        ClearDetail(panel);
        panel.SetActive(false);
        Title?.SetActive(true);
    }

    /// <summary>
    /// Pays back every level bought (what each stored skill's levels cost, found through the table's
    /// "key" and "val"; an id the table no longer knows pays nothing), clears the levels and their
    /// count, and lists the skills again with nothing selected.
    /// </summary>
    public void ResetSkill()
    {
        var panel = Panel;
        var table = (Screen ?? Services.Get<GameScreen>())?.PublicSkillTable;
        if (table == null) return;
        long refund = 0;
        foreach (var (id, value) in StoreKeys.PublicSkillLevels.Read())
        {
            try
            {
                var entry = table.Skill(id) ?? throw new FormatException("the table has no such skill");
                refund += Cost(entry.FirstPrice, Json.Int(value));
            }
            catch (Exception x) when (x is FormatException or InvalidOperationException or OverflowException)
            {
                Runtime.Log($"public skill \"{id}\" pays nothing back at the reset: {x.Message}");
            }
        }
        StoreKeys.PublicSkillLevels.Text = "{}";
        StoreKeys.PublicSkillLevelsBought.Value = 0;
        StoreKeys.Diamonds.Value += (int)Math.Clamp(refund, 0, int.MaxValue - (long)Math.Max(0, StoreKeys.Diamonds.Value));
        DestroyRows(panel);
        ClearDetail(panel);
        Open();
    }

    void DestroyRows(Node panel)
    {
        foreach (var row in PublicSkillView.Of(panel)?.List?.Children ?? [])
            if (row.Get<PublicSkillRow>() != null) Runtime.Destroy(row);
    }

    /// <summary>Empties the detail and drops the selection: the cells it showed are going.</summary>
    void ClearDetail(Node panel)
    {
        var view = PublicSkillView.Of(panel);
        foreach (var text in new[] { view?.DetailName, view?.DetailText, view?.DetailPrice, view?.DetailNeeds }) Display.Text(text, "");
        view?.Hint?.SetActive(true);
        SelectedCell = null;
        if (view?.Buy is { } buy) buy.SelectedCell = null;
    }
}
