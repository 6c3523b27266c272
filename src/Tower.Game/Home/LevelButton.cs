using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;
using Tower.Game.Run;

namespace Tower.Game.Home;

/// <summary>
/// A control of the run setup. What a tap does depends on <see cref="type"/>, one of
/// <see cref="LevelButtonKind"/>.
/// </summary>
public sealed class LevelButton : Component
{
    /// <summary>Stage cells on the stage page.</summary>
    public const int StageCount = 30;

    /// <summary>What a tap does: one of <see cref="LevelButtonKind"/>.</summary>
    public int type;
    /// <summary>The run-setup panel root (pages "Level", "Role", "Inherits"); on the settlement
    /// panel the offer dialog.</summary>
    public Node? playgame;
    /// <summary>The title button group; on the settlement panel the settlement panel root.</summary>
    public Node? title;
    /// <summary>Settlement panel only: the hero's node.</summary>
    public Node? role;
    /// <summary>The shared yes/no dialog asking for the mode; on the settlement panel the equipment
    /// detail panel handed to the offered items.</summary>
    public Node? equipText2;
    /// <summary>Stage carried by the control; 0 for none (a locked cell, or endless mode).</summary>
    public int id;
    /// <summary>Hero carried by the control (a key of the hero table).</summary>
    public int user_id;

    static readonly Colour Selected = Colour.FromBytes(255, 235, 4, 255);

    public override void OnTap()
    {
        switch (type)
        {
            case LevelButtonKind.TitleStart: start(); break;
            case LevelButtonKind.StageCell: selectLevel(); break;
            case LevelButtonKind.StageConfirm:
                if (id != 0) GetUsers();
                else Tool.Instance?.noText("请选择关卡");
                break;
            case LevelButtonKind.ClosePanel: close(); break;
            case LevelButtonKind.SettlementReturn: ReturnHome(); break;
            case LevelButtonKind.HeroStart: getInherits(); break;
            case LevelButtonKind.BackHome: Runtime.LoadScreen("Home"); break;
            case LevelButtonKind.RunStart: goplay(); break;
        }
    }

    /// <summary>The title's start: settles a run left unfinished, then asks for the mode.</summary>
    public void start()
    {
        SettleUnfinishedRun();
        selectGame();
    }

    /// <summary>A run still marked as under way when the app last stopped is settled here, once the
    /// player has said no to going on with it: its diamonds become permanent, once (the mark is
    /// cleared first). The player chose it, so the message says what it paid, not that it was cut short.</summary>
    static void SettleUnfinishedRun()
    {
        if (StoreKeys.ispay.Value != 1) return;
        StoreKeys.ispay.Value = 2;
        int diamonds = StoreKeys.user_masonry.Value;
        Tool.StoreInc(StoreKeys.masonry, diamonds);
        Tool.Instance?.noText("上次的冒险已结算，获得钻石" + diamonds);
    }

    /// <summary>Asks for the mode in the shared dialog: numbered stages (yes) or endless mode (no),
    /// with a way back that only closes it.</summary>
    public void selectGame()
    {
        var dialog = equipText2;
        if (dialog == null) return;
        dialog.SetActive(true);
        Ui.Text(dialog.Find("ScenesGrid/ScenesText"), "请选择关卡模式");
        Ui.Text(dialog.Find("ScenesGrid/ScenensButtonLeft/Text"), "普通关卡");
        Ui.Text(dialog.Find("ScenesGrid/ScenensButtonRight/Text"), "无尽模式");
        // both answers start a run: the way back lets the player change their mind
        SceneButton.ShowWayBack(dialog, true);
        if (dialog.Find("ScenesGrid/ScenensButtonLeft")?.Get<SceneButton>() is { } left)
        {
            left.status = DialogKind.RunMode;
            left.type = 1;
            left.delTransform = Node;
        }
        if (dialog.Find("ScenesGrid/ScenensButtonRight")?.Get<SceneButton>() is { } right)
        {
            right.status = DialogKind.RunMode;
            right.delTransform = Node;
        }
    }

    /// <summary>Opens the stage page, building its thirty cells on the first showing of this visit.</summary>
    public void createLevel()
    {
        var panel = playgame ?? throw new InvalidOperationException("the start control has no run-setup panel");
        panel.SetActive(true);
        title?.SetActive(false);
        if (panel.Find("Level/Image")?.Get<LevelButton>() is { } confirm) confirm.playgame = panel;
        var levels = panel.Find("Level/Levels") ?? throw new InvalidOperationException("no \"Level/Levels\" on the run-setup panel");
        if (levels.GetAllInChildren<LevelButton>().Count > 0) return;
        var tool = Tool.Instance ?? throw new InvalidOperationException("no Tool on this screen");
        int open = StoreKeys.max_level_id.Value;
        for (int n = 1; n <= StageCount; n++)
        {
            var cell = tool.LoadByName("Home/Level", levels) ?? throw new InvalidOperationException("no template \"Home/Level\"");
            cell.Name = "Level" + n;
            PlaceInGrid(cell, n - 1, AreaOf(levels));
            Ui.Text(cell, n.ToString());
            var button = cell.Get<LevelButton>() ?? throw new InvalidOperationException("\"Home/Level\" has no LevelButton");
            button.playgame = panel;
            if (n <= open)
            {
                if (cell.Find("levelbg") is { } lockOverlay)
                {
                    if (lockOverlay.Image != null) lockOverlay.Image.FillAmount = 0;
                    // the overlay's caption goes with it
                    lockOverlay.Find("Lock")?.SetActive(false);
                }
                button.id = n;
            }
            else button.id = 0;
        }
    }

    /// <summary>Marks this stage cell as the chosen one and hands its stage to the confirm control.</summary>
    public void selectLevel()
    {
        if (Node.Image != null) Node.Image.Colour = Selected;
        var confirm = playgame?.Find("Level/Image")?.Get<LevelButton>() ?? throw new InvalidOperationException("no \"Level/Image\" confirm control");
        if (confirm.id > 0 && playgame.Find("Level/Levels/Level" + confirm.id)?.Image is { } previous) previous.Colour = Colour.White;
        confirm.id = id;
    }

    /// <summary>Opens the hero page, building the hero cards on the first showing of this visit;
    /// afterwards only the stage they carry changes.</summary>
    public void GetUsers()
    {
        var panel = playgame ?? throw new InvalidOperationException("no run-setup panel");
        panel.SetActive(true);
        title?.SetActive(false);
        panel.Find("Level")?.SetActive(false);
        var page = panel.Find("Role") ?? throw new InvalidOperationException("no \"Role\" page on the run-setup panel");
        page.SetActive(true);

        // the cards go into the page's scrolling list
        var area = page.Find("Area") ?? page;
        var cards = area.Children.Where(c => c.Name == "User" && !c.IsDestroyed).ToList();
        if (cards.Count > 0)
        {
            foreach (var card in cards)
                if (card.Find("Talent")?.Get<LevelButton>() is { } start) start.id = id;
            return;
        }

        var heroes = AttData.Instance?.role?["role"] as JsonObject ?? throw new InvalidOperationException("the hero table has not arrived");
        var tool = Tool.Instance ?? throw new InvalidOperationException("no Tool on this screen");
        int open = StoreKeys.max_level_id.Value;
        int index = 0;
        foreach (var (key, value) in heroes)
        {
            var hero = value as JsonObject ?? throw new InvalidOperationException($"hero \"{key}\" is not an object");
            var card = tool.LoadByName("Home/UserGoPay", area) ?? throw new InvalidOperationException("no template \"Home/UserGoPay\"");
            card.Name = "User";
            PlaceInGrid(card, index++, AreaOf(area));
            if (card.Find("UserImage")?.Image is { } picture) picture.Picture = Pictures.Safe(Runtime, "Img/Role", Json.Str(hero["img"]));
            Ui.Text(card.Find("UserName"), Json.Str(hero["name"]));
            Ui.Text(card.Find("Career"), Json.Str(hero["career"]));
            var talent = card.Find("Talent");
            if (talent?.Get<LevelButton>() is { } start)
            {
                start.id = id;
                start.user_id = int.Parse(key, System.Globalization.CultureInfo.InvariantCulture);
                start.playgame = panel;
            }
            if (hero["level"] is { } level && Json.Int(level) > open - 1)
            {
                talent?.SetActive(false);
                var locked = card.Find("NoTalent");
                locked?.SetActive(true);
                Ui.Text(locked, "通关第" + Json.Str(level) + "关后开放");
            }
        }
    }

    /// <summary>Opens the inheritance page for this hero, building the cards on the first showing.</summary>
    public void getInherits()
    {
        var panel = playgame ?? throw new InvalidOperationException("no run-setup panel");
        panel.Find("Role")?.SetActive(false);
        var page = panel.Find("Inherits") ?? throw new InvalidOperationException("no \"Inherits\" page on the run-setup panel");
        page.SetActive(true);
        if (page.Find("Image")?.Get<LevelButton>() is { } start)
        {
            start.id = id;
            start.user_id = user_id;
            start.playgame = panel;
        }
        var grid = page.Find("grid") ?? throw new InvalidOperationException("no \"Inherits/grid\"");
        if (grid.GetAllInChildren<Inherit>().Count > 0) return;

        var icons = Runtime.Pictures.List("Img/Inherit");
        var table = AttData.Instance?.talentSkill?["inherit"] as JsonObject ?? throw new InvalidOperationException("the talent table has not arrived");
        var won = StoreKeys.inherit.Read();
        int maxLevel = StoreKeys.max_level_id.Value;
        var tool = Tool.Instance ?? throw new InvalidOperationException("no Tool on this screen");
        int index = 0;
        foreach (var (key, value) in table)
        {
            if (key == "9" || key == "19") continue;
            if (key == "20" && maxLevel < 26) continue;
            if (key == "21" && !won.ContainsKey("21")) continue;
            var entry = value as JsonObject ?? throw new InvalidOperationException($"inheritance \"{key}\" is not an object");
            var card = tool.LoadByName("Home/Inherit", grid) ?? throw new InvalidOperationException("no template \"Home/Inherit\"");
            PlaceInGrid(card, index++, AreaOf(grid));
            if (card.Find("Image")?.Image is { } icon) icon.Picture = icons[Json.Int(entry["ico"])];
            Ui.Text(card.Find("TextTop"), Json.Str(entry["name"]));
            Ui.Text(card.Find("TextDescribe"), Json.Str(entry["describe"]));
            var inherit = card.Get<Inherit>() ?? throw new InvalidOperationException("\"Home/Inherit\" has no Inherit");
            inherit.id = int.Parse(key, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Writes the run's starting values and opens the battle screen.</summary>
    public void goplay()
    {
        // the player plays on from what the save holds now: the automatic save may upload it again
        SaveRepair.Release();
        StoreKeys.level.Value = Math.Max(id, 0);
        StoreKeys.ad2.Value = 2;
        StoreKeys.ad3.Value = 1;
        StoreKeys.my_sc_over.Value = 0;
        StoreKeys.my_boss.Value = 0;
        StoreKeys.my_enemy.Value = 0;
        StoreKeys.ispay.Value = 2;
        StoreKeys.level_num.Value = 0;
        StoreKeys.skill_num.Value = 1;
        StoreKeys.@default.Value = user_id;
        StoreKeys.gridEquip.Text = "{}";
        StoreKeys.equip.Text = "{}";
        StoreKeys.SkillKey.Text = "{}";
        StoreKeys.gridEquipType.Value = 2;
        StoreKeys.skill.Write(new JsonObject { ["1001"] = 1 });
        StoreKeys.talent_level.Value = 0;
        StoreKeys.role_equip.Value = 6;
        StoreKeys.user_money.Value = 1000;
        StoreKeys.user_masonry.Value = 0;
        var chosen = playgame?.Find("Inherits/grid")?.Children
            .Where(c => !c.IsDestroyed)
            .Select(c => c.Get<Inherit>())
            .Where(i => i != null && i.type != 0)
            .Select(i => i!.id.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? [];
        StoreKeys.inheritId.Value = string.Join(",", chosen);
        Runtime.LoadScreen("Att");
    }

    /// <summary>Closes the run-setup panel and shows the title buttons again; what was built stays.
    /// The next opening starts on the stage page (or the hero page for endless mode), so the hero
    /// page is put away too: left open, it would lie over the stage page.</summary>
    public void close()
    {
        playgame?.SetActive(false);
        playgame?.Find("Level")?.SetActive(true);
        playgame?.Find("Role")?.SetActive(false);
        playgame?.Find("Inherits")?.SetActive(false);
        title?.SetActive(true);
    }

    /// <summary>The settlement panel's return: home at once when the run found no equipment of its
    /// own (items brought from home are never offered), else the offer to buy one of its items.</summary>
    void ReturnHome()
    {
        if (EquipList.FoundItems(Runtime.Log).Count == 0)
        {
            Runtime.LoadScreen("Home");
            return;
        }
        var dialog = playgame ?? throw new InvalidOperationException("the return control has no offer dialog");
        dialog.SetActive(true);
        Ui.Text(dialog.Find("ScenesGrid/ScenesText"), "您可以选择购买当前关卡一件装备是否前往购买");
        if (dialog.Find("ScenesGrid/ScenensButtonLeft")?.Get<SceneButton>() is { } left)
        {
            left.status = DialogKind.EndOfRunOffer;
            left.type = 1;
            left.Scene = title;
            left.role = role;
            left.delTransform = dialog;
            left.equipText2 = equipText2;
        }
        if (dialog.Find("ScenesGrid/ScenensButtonRight")?.Get<SceneButton>() is { } right) right.status = DialogKind.EndOfRunOffer;
    }

    /// <summary>Puts a node made from a template into its place in a grid filling the area, by its
    /// index: as many columns of the node's width as fit, spread over the area's width.</summary>
    public static void PlaceInGrid(Node cell, int index, Rect area, float minGap = 12)
    {
        float w = cell.Rect.W, h = cell.Rect.H;
        int columns = Math.Max(1, (int)((area.W + minGap) / (w + minGap)));
        float gap = columns > 1 ? (area.W - columns * w) / (columns - 1) : 0;
        float left = columns > 1 ? area.X : area.X + (area.W - w) / 2;
        float rowGap = Math.Min(Math.Max(gap, minGap), 2 * minGap);
        int row = index / columns, column = index % columns;
        cell.Rect = new Rect(left + column * (w + gap), area.Y + row * (h + rowGap), w, h);
    }

    /// <summary>Where a container's cards go: its child "Area" when it marks one, else all of it.</summary>
    static Rect AreaOf(Node container) =>
        container.Find("Area")?.Rect ?? new Rect(0, 0, container.Rect.W, container.Rect.H);

}
