using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Menu;

/// <summary>
/// A control of the battle screen's speed button and run menu, by <see cref="Kind"/>, one of
/// <see cref="RunMenuControlKind"/>. The settings live in the stored "system" and are written at each change.
/// </summary>
public sealed partial class RunMenuControl : Component
{
    /// <summary>What a tap does: one of <see cref="RunMenuControlKind"/>.</summary>
    public RunMenuControlKind Kind;
    public IReadOnlyDictionary<string, IReadOnlyList<string>>? SettingLabels;
    public JsonObject? Settings;
    public JsonObject? PotionSetting;
    public JsonObject? SellingSetting;
    /// <summary>The menu panel.</summary>
    public Node? MenuPanel;
    /// <summary>On the speed control: the label reading the speed.</summary>
    public Node? SpeedText;
    /// <summary>The shared yes/no dialog.</summary>
    public Node? Dialog;
    /// <summary>The hero's node.</summary>
    public Node? HeroNode;
    /// <summary>The switch pictures: 0 off, 1 on.</summary>
    public IReadOnlyList<string> SwitchPictures = [];

    public override void Awake()
    {
        SwitchPictures = Runtime.Pictures.List("Img/kgt");
    }

    public override void OnTap()
    {
        if (Kind == RunMenuControlKind.Speed) { Speed(); return; }
        if (Kind is < RunMenuControlKind.OpenMenu or > RunMenuControlKind.SettleRun) return;
        ReadSettings();
        switch (Kind)
        {
            case RunMenuControlKind.OpenMenu: Open(); break;
            case RunMenuControlKind.CloseMenu: Close(); break;
            case RunMenuControlKind.PotionSwitch: Flip(PotionSetting!, "isopen", Parts?.PotionSwitch, "medicament"); break;
            case RunMenuControlKind.PotionDown: Step(PotionSetting!, -1, "medicament"); break;
            case RunMenuControlKind.PotionUp: Step(PotionSetting!, +1, "medicament"); break;
            case RunMenuControlKind.EventSwitch: Flip(Settings!, "event", Parts?.EventSwitch, null); break;
            case RunMenuControlKind.TownSwitch: Flip(Settings!, "shop", Parts?.TownSwitch, null); break;
            case RunMenuControlKind.PauseSwitch: Flip(Settings!, "suspend", Parts?.PauseSwitch, null); break;
            case RunMenuControlKind.SellSwitch: Flip(SellingSetting!, "isopen", Parts?.SellingSwitch, "equip"); break;
            case RunMenuControlKind.SellDown: Step(SellingSetting!, -1, "equip"); break;
            case RunMenuControlKind.SellUp: Step(SellingSetting!, +1, "equip"); break;
            case RunMenuControlKind.SettleRun: Settle(); break;
        }
    }

    /// <summary>Steps the battle speed; the battle's hold by a dialog is not touched.</summary>
    void Speed()
    {
        var data = Services.Get<GameScreen>();
        if (data == null) return;
        data.NextBattleSpeed();
        var label = SpeedText ?? Node;
        Display.Text(label, SpeedName(data.BattleSpeed));
    }

    /// <summary>What the speed button reads: "X" and the multiplier, or "暂停" when paused.</summary>
    public static string SpeedName(int battleSpeed) => battleSpeed != 0 ? "X" + battleSpeed : "暂停";
}
