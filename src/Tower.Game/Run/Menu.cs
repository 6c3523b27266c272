using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// A control of the battle screen's speed button and run menu, by <see cref="type"/>:
/// 1 the speed button (×1 → ×2 → ×3 → pause → ×1); 2 opens the menu, 3 closes it; 4 the potion
/// switch, 5 and 6 its life threshold down and up; 7 the event switch; 8 the town switch; 9 the
/// start-paused switch; 10 the selling switch, 11 and 12 its quality limit down and up; 13 settles
/// the run after asking. The settings live in the stored "system" and are written at each change.
/// </summary>
public sealed partial class Menu : Component
{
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
        if (type == 1) { Speed(); return; }
        if (type is < 2 or > 13) return;
        ReadSettings();
        switch (type)
        {
            case 2: open(); break;
            case 3: close(); break;
            case 4: Flip(medicament!, "isopen", "Medicament/Rbtn", "medicament"); break;
            case 5: Step(medicament!, -1, "medicament"); break;
            case 6: Step(medicament!, +1, "medicament"); break;
            case 7: Flip(system!, "event", "Event/Scentbtn", null); break;
            case 8: Flip(system!, "shop", "Shop/Shopbtn", null); break;
            case 9: Flip(system!, "suspend", "Suspend/Zt", null); break;
            case 10: Flip(sysEquip!, "isopen", "Equip/Rbtn", "equip"); break;
            case 11: Step(sysEquip!, -1, "equip"); break;
            case 12: Step(sysEquip!, +1, "equip"); break;
            case 13: Settle(); break;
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
