using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// A control of the battle screen's speed button and run menu, by <see cref="type"/>, one of
/// <see cref="MenuKind"/>. The settings live in the stored "system" and are written at each change.
/// </summary>
public sealed partial class Menu : Component
{
    /// <summary>What a tap does: one of <see cref="MenuKind"/>.</summary>
    public int type;
    public JsonObject? Automatic;
    public JsonObject? system;
    public JsonObject? medicament;
    public JsonObject? sysEquip;
    /// <summary>The menu panel.</summary>
    public Node? menuTransform;
    /// <summary>The shared yes/no dialog.</summary>
    public Node? ScenesText;
    /// <summary>The hero's node.</summary>
    public Node? RoleClass;
    /// <summary>The switch pictures: 0 off, 1 on.</summary>
    public IReadOnlyList<string> icos = [];

    public override void Awake()
    {
        icos = Runtime.Pictures.List("Img/kgt");
    }

    public override void OnTap()
    {
        if (type == MenuKind.Speed) { Speed(); return; }
        if (type is < MenuKind.OpenMenu or > MenuKind.SettleRun) return;
        ReadSettings();
        switch (type)
        {
            case MenuKind.OpenMenu: open(); break;
            case MenuKind.CloseMenu: close(); break;
            case MenuKind.PotionSwitch: Flip(medicament!, "isopen", "Medicament/Rbtn", "medicament"); break;
            case MenuKind.PotionDown: Step(medicament!, -1, "medicament"); break;
            case MenuKind.PotionUp: Step(medicament!, +1, "medicament"); break;
            case MenuKind.EventSwitch: Flip(system!, "event", "Event/Scentbtn", null); break;
            case MenuKind.TownSwitch: Flip(system!, "shop", "Shop/Shopbtn", null); break;
            case MenuKind.PauseSwitch: Flip(system!, "suspend", "Suspend/Zt", null); break;
            case MenuKind.SellSwitch: Flip(sysEquip!, "isopen", "Equip/Rbtn", "equip"); break;
            case MenuKind.SellDown: Step(sysEquip!, -1, "equip"); break;
            case MenuKind.SellUp: Step(sysEquip!, +1, "equip"); break;
            case MenuKind.SettleRun: Settle(); break;
        }
    }

    /// <summary>Steps the battle speed; the battle's hold by a dialog is not touched.</summary>
    void Speed()
    {
        var data = AttData.Instance;
        if (data == null) return;
        data.quicken = data.quicken == 3 ? 0 : data.quicken + 1;
        var label = Node.Find("Text") ?? Node;
        Ui.Text(label, SpeedName(data.quicken));
    }

    /// <summary>What the speed button reads: "X" and the multiplier, or "暂停" when paused.</summary>
    public static string SpeedName(int quicken) => quicken != 0 ? "X" + quicken : "暂停";
}
