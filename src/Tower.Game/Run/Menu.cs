using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>
/// A control of the battle screen's speed button and run menu, by <see cref="type"/>:
/// 1 the speed button (×1 → ×2 → ×3 → pause → ×1).
/// </summary>
public sealed class Menu : Component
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
        switch (type)
        {
            case 1: Speed(); break;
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
