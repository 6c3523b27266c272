using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Equipment;
using Tower.Game.Home.Setup;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Menu;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Events;

/// <summary>
/// A button of the shared yes/no dialog. A tap is dispatched by the dialog's kind (<see cref="Kind"/>,
/// one of <see cref="DialogKind"/>) and the answer (<see cref="Answer"/>: 0 no, otherwise yes;
/// <see cref="Back"/> for the dialog's way back, which answers nothing and only puts the dialog away).
/// </summary>
public sealed class DialogButton : Component
{
    /// <summary>The <see cref="Answer"/> of the dialog's way back.</summary>
    public const int Back = -1;

    public int Answer;
    public FloorEvents? FloorEvents;
    public DialogKind Kind;
    public Node? Opener;
    public Node? SettlementPanel;
    public Node? HeroNode;
    public Node? OfferDetailPanel;

    /// <summary>Esc may press the way back, and a no that means no. The mode dialog's no chooses
    /// endless mode, the account gate's creating an account, and the unfinished run's ends that run:
    /// those are ways on, not a no, and a stray Esc must not take them.</summary>
    public override bool AcceptsCancel => Answer == Back || (Answer == 0 && Kind is not (DialogKind.ResumeRun or DialogKind.RunMode or DialogKind.AccountGate));

    /// <summary>Shows or hides the dialog's way back; only the mode dialog has one, the other kinds
    /// are answered by one of their two buttons.</summary>
    public static void ShowWayBack(Node? dialog, bool shown) => DialogView.Of(dialog)?.WayBack?.SetActive(shown);

    public override void OnTap()
    {
        if (Answer == Back)
        {
            // the dialog is the node that holds "ScenesGrid"
            var dialog = Node.Parent?.Parent;
            dialog?.SetActive(false);
            ShowWayBack(dialog, false);
            return;
        }
        switch (Kind)
        {
            case DialogKind.FloorEvent: FloorEvent(); break;
            case DialogKind.ItemSale: ItemSale(); break;
            case DialogKind.EndOfRunOffer: EquipOffer(); break;
            case DialogKind.ResumeRun: ContinueRun(); break;
            case DialogKind.RunMode: RunMode(); break;
            case DialogKind.SettleRun: Opener?.Get<RunMenuControl>()?.SettleAnswer(Answer != 0 ? 1 : 0); break;
            case DialogKind.HomeSale: HomeSale(); break;
            case DialogKind.AccountGate: AccountGate(); break;
            // the other kinds are answered by the panels that open them
        }
    }

    void FloorEvent()
    {
        var controller = FloorEvents ?? Services.Get<FloorEvents>();
        var dialog = controller?.Dialog ?? Services.Get<EventDialog>()?.Node ?? Services.Get<GameScreen>()?.Dialog;
        dialog?.SetActive(false);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Event);
        // a floor event's yes carries the event's number
        if (Answer != 0) controller?.ApplyEvent((FloorEventKind)Answer);
        // no: nothing is applied, and the enemy already beaten on this floor is finished off, once
        else (controller?.Enemy ?? Services.Get<Enemy>())?.FinishDefeat();
    }

    /// <summary>Selling an item of the run: either answer closes the dialog; yes sells the item the
    /// detail's sell control holds.</summary>
    void ItemSale()
    {
        (Node.Parent?.Parent ?? Services.Get<GameScreen>()?.Dialog)?.SetActive(false);
        Opener?.Get<RunItem>()?.AnswerSale(Answer != 0 ? 1 : 0);
    }

    /// <summary>The offer to buy one item of the finished run: no goes home; yes opens the list.</summary>
    void EquipOffer()
    {
        if (Answer == 0)
        {
            Runtime.LoadScreen("Home");
            return;
        }
        Opener?.SetActive(false);
        var settlement = SettlementPanel?.Get<SettlementView>();
        settlement?.Card?.SetActive(false);
        settlement?.Offer?.SetActive(true);
        ListFoundItems();
    }

    /// <summary>The items found in the run (bag first, then the worn set; nothing brought from home),
    /// each in a cell "Grid_" + n of "AddEquip/Grids", n counting across both lists. Listing stores nothing.</summary>
    void ListFoundItems()
    {
        var grids = SettlementPanel?.Get<SettlementView>()?.OfferGrids ?? throw new InvalidOperationException("the settlement panel has no list of offers");
        var bag = Services.Get<Bag>() ?? throw new InvalidOperationException("the battle screen has no equipment bag");
        var cell = Runtime.Layouts.Get("Att/Grid") ?? throw new InvalidOperationException("no template \"Att/Grid\"");
        var hero = HeroNode?.Get<Hero>() ?? Services.Get<Hero>();
        foreach (var old in grids.Children.ToArray()) Runtime.Destroy(old);
        int n = 0;
        foreach (var record in Bag.FoundItems(Runtime.Log))
        {
            n++;
            var place = Runtime.Instantiate(cell, grids, null, "Grid_" + n);
            RunSetupControl.PlaceInGrid(place, n - 1, new Rect(0, 0, grids.Rect.W, grids.Rect.H), 10);
            try { bag.PlaceItem(ItemRecord.Template(record), hero, ItemRecord.Quality(record), place, OfferDetailPanel, ItemRecord.Level(record), 0); }
            catch (Exception e) when (ItemRecord.Unfit(e)) { Runtime.Log($"offered item {n} cannot be shown: {e.Message}"); }
        }
    }

    /// <summary>The run left unfinished when the game was closed: yes goes back into it on the battle
    /// screen; no goes on with the start control's flow, which settles it before the mode choice.</summary>
    void ContinueRun()
    {
        if (Answer != 0)
        {
            Runtime.LoadScreen("Att");
            return;
        }
        var start = Opener?.Get<RunSetupControl>();
        if (start == null) return;
        Services.Get<GameScreen>()?.Dialog?.SetActive(false);
        start.StartFromTitle();
    }

    /// <summary>The mode of a new run: numbered stages (yes) or endless mode (no, the start control
    /// carries stage 0).</summary>
    void RunMode()
    {
        var start = Opener?.Get<RunSetupControl>();
        if (start == null) return;
        if (Answer != 0) start.OpenStagePage();
        else start.OpenHeroPage();
        start.ModeDialog?.SetActive(false);
        ShowWayBack(start.ModeDialog, false);
    }

    /// <summary>Selling an item of the home collection: yes sells the item of the sell control handed
    /// over; either answer closes the dialog.</summary>
    void HomeSale()
    {
        var control = Opener?.Get<HomeItem>();
        (control?.SaleDialog ?? Node.Parent?.Parent)?.SetActive(false);
        if (Answer != 0) control?.Sell(SaleStep.Confirm);
    }

    void AccountGate()
    {
        var data = Services.Get<GameScreen>();
        data?.Dialog?.SetActive(false);
        data?.TitleButtons?.SetActive(false);
        data?.AccountPanel?.Offer(Answer == 1 ? AccountFormMode.LogIn : AccountFormMode.Create, Answer == 1 ? "登录" : "创建账号");
    }
}
