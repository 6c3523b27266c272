using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Run;

namespace Tower.Game.Home.Setup;

/// <summary>
/// A control of the run setup. What a tap does depends on <see cref="Kind"/>, one of
/// <see cref="RunSetupControlKind"/>.
/// </summary>
public sealed class RunSetupControl : Component
{
    /// <summary>Stage cells on the stage page.</summary>
    public const int StageCount = 30;

    /// <summary>What a tap does.</summary>
    public RunSetupControlKind Kind;
    /// <summary>The run-setup panel root (pages "Level", "Role", "Inherits"); on the settlement
    /// panel the offer dialog.</summary>
    public Node? SetupPanel;
    /// <summary>The title button group; on the settlement panel the settlement panel root.</summary>
    public Node? TitleButtons;
    /// <summary>Settlement panel only: the hero's node.</summary>
    public Node? HeroNode;
    /// <summary>The shared yes/no dialog asking for the mode; on the settlement panel the equipment
    /// detail panel handed to the offered items.</summary>
    public Node? ModeDialog;
    /// <summary>Stage carried by the control; 0 for none (a locked cell, or endless mode).</summary>
    public int Stage;
    /// <summary>On a stage cell: the lock over a closed stage and its caption.</summary>
    public Node? LockOverlay;
    public Node? LockCaption;
    /// <summary>On a stage cell: its floors and its boss.</summary>
    public Node? FloorsText, BossText;
    /// <summary>Hero carried by the control (a key of the hero table).</summary>
    public int HeroId;

    /// <summary>A stage cell's and a hero card's look, plain and selected: the dark card, and the
    /// button's warm fill with a gold rim.</summary>
    public static readonly Colour CellFill = Colour.FromBytes(58, 42, 34), CardFill = new(0.1f, 0.07f, 0.06f, 0.92f),
        SelectedFill = Colour.FromBytes(138, 75, 42), SelectedRim = Colour.FromBytes(255, 210, 122);
    static readonly Colour PlainRim = new(1, 0.86f, 0.6f, 0.5f);

    public override void OnTap()
    {
        switch (Kind)
        {
            case RunSetupControlKind.TitleStart: StartFromTitle(); break;
            case RunSetupControlKind.StageCell: SelectStage(); break;
            case RunSetupControlKind.StageConfirm:
                if (Stage != 0) OpenHeroPage();
                else Services.Get<Toasts>()?.Show("请选择关卡");
                break;
            case RunSetupControlKind.ClosePanel: Close(); break;
            case RunSetupControlKind.SettlementReturn: ReturnHome(); break;
            case RunSetupControlKind.HeroStart: OpenInheritancePage(); break;
            case RunSetupControlKind.BackHome: Runtime.LoadScreen("Home"); break;
            case RunSetupControlKind.RunStart: StartRun(); break;
        }
    }

    /// <summary>The title's start: settles a run left unfinished, then asks for the mode.</summary>
    public void StartFromTitle()
    {
        SettleUnfinishedRun();
        AskForMode();
    }

    /// <summary>A run still marked as under way when the app last stopped is settled here, once the
    /// player has said no to going on with it: its diamonds become permanent, once (the mark is
    /// cleared first). The player chose it, so the message says what it paid, not that it was cut short.</summary>
    void SettleUnfinishedRun()
    {
        if (StoreKeys.RunState.Value != 1) return;
        RunProgress.End();
        int diamonds = StoreKeys.RunDiamonds.Value;
        StoreKeys.Diamonds.Value += diamonds;
        Services.Get<Toasts>()?.Show("上次的冒险已结算，获得钻石" + diamonds);
    }

    /// <summary>Asks for the mode in the shared dialog: numbered stages (yes) or endless mode (no),
    /// with a way back that only closes it.</summary>
    public void AskForMode()
    {
        var dialog = ModeDialog;
        if (dialog == null) return;
        dialog.SetActive(true);
        var view = DialogView.Of(dialog);
        view?.Ask("请选择关卡模式", "普通关卡", "无尽模式");
        // both answers start a run: the way back lets the player change their mind
        DialogButton.ShowWayBack(dialog, true);
        if (view?.Yes is { } left)
        {
            left.Kind = DialogKind.RunMode;
            left.Answer = 1;
            left.Opener = Node;
        }
        if (view?.No is { } right)
        {
            right.Kind = DialogKind.RunMode;
            right.Opener = Node;
        }
    }

    /// <summary>Opens the stage page, building its thirty cells on the first showing of this visit.</summary>
    public void OpenStagePage()
    {
        var panel = SetupPanel ?? throw new InvalidOperationException("the start control has no run-setup panel");
        panel.SetActive(true);
        TitleButtons?.SetActive(false);
        var view = RunSetupView.Of(panel);
        if (view?.StageConfirm is { } confirm) confirm.SetupPanel = panel;
        var levels = view?.Stages ?? throw new InvalidOperationException("the run-setup panel has no stage cells");
        if (levels.GetAllInChildren<RunSetupControl>().Count > 0) return;
        int open = StoreKeys.HighestOpenStage.Value;
        for (int n = 1; n <= StageCount; n++)
        {
            var cell = Templates.Create("Home/Level", levels) ?? throw new InvalidOperationException("no template \"Home/Level\"");
            cell.Name = "Level" + n;
            PlaceInGrid(cell, n - 1, Whole(levels));
            Display.Text(cell, n.ToString());
            var button = cell.Get<RunSetupControl>() ?? throw new InvalidOperationException("\"Home/Level\" has no LevelButton");
            Display.Text(button.FloorsText, FloorController.LastFloorOf(n) + "层");
            Display.Text(button.BossText, StageBossName(n));
            button.SetupPanel = panel;
            if (n <= open)
            {
                if (button.LockOverlay is { } lockOverlay)
                {
                    if (lockOverlay.Image != null) lockOverlay.Image.FillAmount = 0;
                    // the overlay's caption goes with it
                    button.LockCaption?.SetActive(false);
                }
                button.Stage = n;
            }
            else
            {
                button.Stage = 0;
                // a locked cell says only that it is locked
                button.FloorsText?.SetActive(false);
                button.BossText?.SetActive(false);
            }
        }
    }

    /// <summary>What the stage cell says of its bosses: every fifth stage ends on a boss of its own,
    /// named; in the others a boss stands on every hundredth floor.</summary>
    string StageBossName(int stage)
    {
        if (stage % 5 != 0) return "百层首领";
        var bosses = Services.Get<GameScreen>()?.CharacterTable?.StageBosses;
        return bosses?.GetValueOrDefault((stage / 5).ToString())?.Name ?? "";
    }

    /// <summary>Marks this stage cell as the chosen one and hands its stage to the confirm control; a
    /// locked cell chooses nothing, and the one chosen before looks plain again.</summary>
    public void SelectStage()
    {
        var view = RunSetupView.Of(SetupPanel);
        var confirm = view?.StageConfirm ?? throw new InvalidOperationException("the run-setup panel has no confirm control");
        if (confirm.Stage > 0 && view.Stages?.Find("Level" + confirm.Stage) is { } previous) LookSelected(previous, false, CellFill);
        if (Stage > 0) LookSelected(Node, true, CellFill);
        confirm.Stage = Stage;
    }

    /// <summary>A cell or card as selected (warm fill, thick gold rim) or plain.</summary>
    public static void LookSelected(Node node, bool selected, Colour plain)
    {
        if (node.Image is not { } image) return;
        image.Colour = selected ? SelectedFill : plain;
        image.BorderColour = selected ? SelectedRim : PlainRim;
        image.Border = selected ? 6 : 3;
    }

    /// <summary>Opens the hero page, building the hero cards on the first showing of this visit;
    /// afterwards only the stage they carry changes.</summary>
    public void OpenHeroPage()
    {
        var panel = SetupPanel ?? throw new InvalidOperationException("no run-setup panel");
        panel.SetActive(true);
        TitleButtons?.SetActive(false);
        var view = RunSetupView.Of(panel);
        view?.StagePage?.SetActive(false);
        var page = view?.HeroPage ?? throw new InvalidOperationException("the run-setup panel has no hero page");
        page.SetActive(true);

        // the cards go into the page's scrolling list
        var area = view.HeroCards ?? page;
        var cards = area.Children.Where(c => c.Name == "User" && !c.IsDestroyed).ToList();
        if (cards.Count > 0)
        {
            foreach (var card in cards)
                if (card.Get<HeroCardView>()?.Choose is { } start) start.Stage = Stage;
            return;
        }

        var heroes = Services.Get<GameScreen>()?.CharacterTable?.Heroes ?? throw new InvalidOperationException("the hero table has not arrived");
        int open = StoreKeys.HighestOpenStage.Value;
        int index = 0;
        foreach (var (key, hero) in heroes)
        {
            var card = Templates.Create("Home/UserGoPay", area) ?? throw new InvalidOperationException("no template \"Home/UserGoPay\"");
            card.Name = "User";
            PlaceInGrid(card, index++, Whole(area));
            var parts = card.Get<HeroCardView>();
            if (parts?.Picture?.Image is { } picture) picture.Picture = Pictures.Safe(Runtime, "Img/Role", hero.Image);
            Display.Text(parts?.NameText, hero.Name);
            Display.Text(parts?.CareerText, hero.Career);
            var talent = parts?.Choose?.Node;
            if (parts?.Choose is { } start)
            {
                start.Stage = Stage;
                start.HeroId = int.Parse(key, System.Globalization.CultureInfo.InvariantCulture);
                start.SetupPanel = panel;
            }
            if (hero.OpensAfter is { } level && level > open - 1)
            {
                talent?.SetActive(false);
                var locked = parts?.Locked;
                locked?.SetActive(true);
                Display.Text(locked, "通关第" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "关后开放");
            }
        }
    }

    /// <summary>Opens the inheritance page for this hero, building the cards on the first showing.</summary>
    public void OpenInheritancePage()
    {
        var panel = SetupPanel ?? throw new InvalidOperationException("no run-setup panel");
        var view = RunSetupView.Of(panel);
        view?.HeroPage?.SetActive(false);
        var page = view?.InheritancePage ?? throw new InvalidOperationException("the run-setup panel has no inheritance page");
        page.SetActive(true);
        // the hero chosen looks chosen when the page goes back to the heroes
        foreach (var card in view.HeroCards?.Children ?? [])
            if (card.Name == "User" && card.Get<HeroCardView>()?.Choose is { } choice)
                LookSelected(card, choice.HeroId == HeroId, CardFill);
        if (view.InheritanceStart is { } start)
        {
            start.Stage = Stage;
            start.HeroId = HeroId;
            start.SetupPanel = panel;
        }
        var grid = view.InheritanceCards ?? throw new InvalidOperationException("the inheritance page has no cards");
        if (grid.GetAllInChildren<InheritanceCard>().Count > 0) return;

        var icons = Runtime.Pictures.List("Img/Inherit");
        var table = Services.Get<GameScreen>()?.TalentTable?.Inheritances ?? throw new InvalidOperationException("the talent table has not arrived");
        var won = StoreKeys.InheritancesWon.Read();
        int maxLevel = StoreKeys.HighestOpenStage.Value;
        int index = 0;
        foreach (var (key, entry) in table)
        {
            if (key == "9" || key == "19") continue;
            if (key == "20" && maxLevel < 26) continue;
            if (key == "21" && !won.ContainsKey("21")) continue;
            var card = Templates.Create("Home/Inherit", grid) ?? throw new InvalidOperationException("no template \"Home/Inherit\"");
            PlaceInGrid(card, index++, Whole(grid));
            var inherit = card.Get<InheritanceCard>() ?? throw new InvalidOperationException("\"Home/Inherit\" has no Inherit");
            if (inherit.Icon?.Image is { } icon) icon.Picture = icons[entry.Icon];
            Display.Text(inherit.NameText, entry.Name);
            Display.Text(inherit.DescribeText, entry.Describe);
            inherit.DescriptionLine = view.InheritanceLine;
            inherit.InheritanceId = int.Parse(key, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Writes the run's starting values and opens the battle screen.</summary>
    public void StartRun()
    {
        // the player plays on from what the save holds now: the automatic save may upload it again
        SaveRepair.Release();
        RunProgress.ChooseStage(Math.Max(Stage, 0));
        StoreKeys.VideoRevivalsLeft.Value = 2;
        StoreKeys.UnusedVideoFlag.Value = 1;
        StoreKeys.HeroSceneState.Value = 0;
        StoreKeys.HeroSceneBossFight.Value = 0;
        StoreKeys.HeroSceneEnemyFight.Value = 0;
        RunProgress.End();
        RunProgress.ResetFloor();
        StoreKeys.UnusedSkillCount.Value = 1;
        StoreKeys.HeroId.Value = HeroId;
        StoreKeys.RunBag.Text = "{}";
        StoreKeys.RunWornSet.Text = "{}";
        StoreKeys.SkillRefreshChances.Text = "{}";
        StoreKeys.BagStoreMode.Value = 2;
        StoreKeys.LearnedSkills.Write(new JsonObject { ["1001"] = 1 });
        StoreKeys.TalentLevel.Value = 0;
        StoreKeys.ExtraWornSlots.Value = 6;
        RunProgress.FillPurse();
        var chosen = RunSetupView.Of(SetupPanel)?.InheritanceCards?.Children
            .Where(c => !c.IsDestroyed)
            .Select(c => c.Get<InheritanceCard>())
            .Where(i => i != null && i.Chosen != 0)
            .Select(i => i!.InheritanceId.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? [];
        StoreKeys.ChosenInheritances.Value = string.Join(",", chosen);
        Runtime.LoadScreen("Att");
    }

    /// <summary>Closes the run-setup panel and shows the title buttons again; what was built stays.
    /// The next opening starts on the stage page (or the hero page for endless mode), so the hero
    /// page is put away too: left open, it would lie over the stage page.</summary>
    public void Close()
    {
        SetupPanel?.SetActive(false);
        var view = RunSetupView.Of(SetupPanel);
        view?.StagePage?.SetActive(true);
        view?.HeroPage?.SetActive(false);
        view?.InheritancePage?.SetActive(false);
        TitleButtons?.SetActive(true);
    }

    /// <summary>The settlement panel's return: home at once when the run found no equipment of its
    /// own (items brought from home are never offered), else the offer to buy one of its items.</summary>
    void ReturnHome()
    {
        if (Bag.FoundItems(Runtime.Log).Count == 0)
        {
            Runtime.LoadScreen("Home");
            return;
        }
        var dialog = SetupPanel ?? throw new InvalidOperationException("the return control has no offer dialog");
        dialog.SetActive(true);
        var view = DialogView.Of(dialog);
        Display.Text(view?.Question, "你可以购买本关卡的一件装备，是否前往购买？");
        if (view?.Yes is { } left)
        {
            left.Kind = DialogKind.EndOfRunOffer;
            left.Answer = 1;
            left.SettlementPanel = TitleButtons;
            left.HeroNode = HeroNode;
            left.Opener = dialog;
            left.OfferDetailPanel = ModeDialog;
        }
        if (view?.No is { } right) right.Kind = DialogKind.EndOfRunOffer;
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

    /// <summary>Where a container's cards go: all of it.</summary>
    static Rect Whole(Node container) => new(0, 0, container.Rect.W, container.Rect.H);

}
