using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Battle;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>
/// A button of the shared yes/no dialog. A tap is dispatched by the dialog's kind (<see cref="status"/>,
/// one of <see cref="DialogKind"/>) and the answer (<see cref="type"/>: 0 no, otherwise yes;
/// <see cref="Back"/> for the dialog's way back, which answers nothing and only puts the dialog away).
/// </summary>
public sealed class SceneButton : Component
{
    /// <summary>The <see cref="type"/> of the dialog's way back ("ScenesGrid/ScenesClose").</summary>
    public const int Back = -1;
    const string WayBack = "ScenesGrid/ScenesClose";

    public int type;
    public SceneText? SceneText;
    public int status;
    public Node? delTransform;
    public Node? Scene;
    public Node? role;
    public Node? equipText2;

    /// <summary>Esc may press the way back, and a no that means no. The mode dialog's no chooses
    /// endless mode, the account gate's creating an account, and the unfinished run's ends that run:
    /// those are ways on, not a no, and a stray Esc must not take them.</summary>
    public override bool AcceptsCancel => type == Back || (type == 0 && status is not (DialogKind.ResumeRun or DialogKind.RunMode or DialogKind.AccountGate));

    /// <summary>Shows or hides the dialog's way back; only the mode dialog has one, the other kinds
    /// are answered by one of their two buttons.</summary>
    public static void ShowWayBack(Node? dialog, bool shown) => dialog?.Find(WayBack)?.SetActive(shown);

    public override void OnTap()
    {
        if (type == Back)
        {
            // the dialog is the node that holds "ScenesGrid"
            var dialog = Node.Parent?.Parent;
            dialog?.SetActive(false);
            ShowWayBack(dialog, false);
            return;
        }
        switch (status)
        {
            case DialogKind.FloorEvent: FloorEvent(); break;
            case DialogKind.ItemSale: ItemSale(); break;
            case DialogKind.EndOfRunOffer: EquipOffer(); break;
            case DialogKind.ResumeRun: ContinueRun(); break;
            case DialogKind.RunMode: RunMode(); break;
            case DialogKind.SettleRun: delTransform?.Get<Menu>()?.js(type != 0 ? 1 : 0); break;
            case DialogKind.HomeSale: HomeSale(); break;
            case DialogKind.AccountGate: AccountGate(); break;
            // the other kinds are answered by the panels that open them
        }
    }

    void FloorEvent()
    {
        var controller = SceneText ?? Run.SceneText.Instance;
        var dialog = controller?.Scenes ?? ScenesTransform.Instance?.Node ?? AttData.Instance?.Scenes;
        dialog?.SetActive(false);
        AttData.Instance?.Release(AttData.Overlay.Event);
        if (type != 0) controller?.textAddAttribute(type);
        // no: nothing is applied, and the enemy already beaten on this floor is finished off, once
        else (controller?.enemy ?? Enemy.Instance)?.FinishDefeat();
    }

    /// <summary>Selling an item of the run: either answer closes the dialog; yes sells the item the
    /// detail's sell control holds.</summary>
    void ItemSale()
    {
        (Node.Parent?.Parent ?? AttData.Instance?.Scenes)?.SetActive(false);
        delTransform?.Get<Equip>()?.sell(type != 0 ? 1 : 0);
    }

    /// <summary>The offer to buy one item of the finished run: no goes home; yes opens the list.</summary>
    void EquipOffer()
    {
        if (type == 0)
        {
            Runtime.LoadScreen("Home");
            return;
        }
        delTransform?.SetActive(false);
        Scene?.Find("AccountGrid")?.SetActive(false);
        Scene?.Find("AddEquip")?.SetActive(true);
        ListFoundItems();
    }

    /// <summary>The items found in the run (bag first, then the worn set; nothing brought from home),
    /// each in a cell "Grid_" + n of "AddEquip/Grids", n counting across both lists. Listing stores nothing.</summary>
    void ListFoundItems()
    {
        var grids = Scene?.Find("AddEquip/Grids") ?? throw new InvalidOperationException("the settlement panel has no \"AddEquip/Grids\"");
        var bag = EquipList.Instance ?? throw new InvalidOperationException("the battle screen has no equipment bag");
        var cell = Runtime.Layouts.Get("Att/Grid") ?? throw new InvalidOperationException("no template \"Att/Grid\"");
        var hero = role?.Get<Role>() ?? Role.Instance;
        foreach (var old in grids.Children.ToArray()) Runtime.Destroy(old);
        int n = 0;
        foreach (var record in EquipList.FoundItems(Runtime.Log))
        {
            n++;
            var place = Runtime.Instantiate(cell, grids, null, "Grid_" + n);
            Home.LevelButton.PlaceInGrid(place, n - 1, new Rect(0, 0, grids.Rect.W, grids.Rect.H), 10);
            try { bag.addEquip(EquipRecord.Template(record), hero, EquipRecord.Quality(record), place, equipText2, EquipRecord.Lv(record), 0); }
            catch (Exception e) when (EquipRecord.Unfit(e)) { Runtime.Log($"offered item {n} cannot be shown: {e.Message}"); }
        }
    }

    /// <summary>The run left unfinished when the game was closed: yes goes back into it on the battle
    /// screen; no goes on with the start control's flow, which settles it before the mode choice.</summary>
    void ContinueRun()
    {
        if (type != 0)
        {
            Runtime.LoadScreen("Att");
            return;
        }
        var start = delTransform?.Get<Home.LevelButton>();
        if (start == null) return;
        (AttData.Instance?.Scenes ?? Runtime.Screen?.Find("Scenes"))?.SetActive(false);
        start.start();
    }

    /// <summary>The mode of a new run: numbered stages (yes) or endless mode (no, the start control
    /// carries stage 0).</summary>
    void RunMode()
    {
        var start = delTransform?.Get<Home.LevelButton>();
        if (start == null) return;
        if (type != 0) start.createLevel();
        else start.GetUsers();
        start.equipText2?.SetActive(false);
        ShowWayBack(start.equipText2, false);
    }

    /// <summary>Selling an item of the home collection: yes sells the item of the sell control handed
    /// over; either answer closes the dialog.</summary>
    void HomeSale()
    {
        var control = delTransform?.Get<Home.HomeEquip>();
        (control?.ScenesText ?? Node.Parent?.Parent)?.SetActive(false);
        if (type != 0) control?.sell(2);
    }

    void AccountGate()
    {
        var data = AttData.Instance;
        data?.Scenes?.SetActive(false);
        var screen = Runtime.Screen;
        screen?.Find("TitleButton")?.SetActive(false);
        var login = screen?.Find("UserLogin");
        login?.SetActive(true);
        var go = login?.Find("GOuser");
        if (go?.Get<UserButton>() is { } button) button.islogin = type == 1 ? 1 : 2;
        Ui.Text(go?.Find("GOText"), type == 1 ? "登录" : "创建账号");
    }
}
