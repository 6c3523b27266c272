using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Menu;

/// <summary>The run menu: its panel, its switches and arrows over the stored "system", and settling.</summary>
public sealed partial class RunMenuControl
{
    /// <summary>The overlay name under which the open menu holds the battle.</summary>
    public const string Overlay = "menu";

    Node? Panel => MenuPanel;

    Node? CurrentHeroNode => HeroNode ?? Services.Get<Hero>()?.Node;

    Node? CurrentDialog => Dialog ?? Services.Get<GameScreen>()?.Dialog;

    /// <summary>Where the switches and labels lie, from the menu panel.</summary>
    RunMenuView? Parts => RunMenuView.Of(Panel);

    /// <summary>
    /// Reads "system" and its two inner settings again. What is missing or does not read takes the
    /// start-up defaults, so a damaged setting is mended by the next change instead of stopping the menu.
    /// </summary>
    void ReadSettings()
    {
        SettingLabels ??= Services.Get<GameScreen>()?.AutomaticTextTable;
        var defaults = GameScreen.DefaultRunMenuSwitches();
        Settings = StoreKeys.RunMenuSwitches.TryRead() ?? defaults;
        PotionSetting = Inner("medicament", defaults);
        SellingSetting = Inner("equip", defaults);
        foreach (var member in new[] { "shop", "event", "suspend" }) Settings[member] = Json.Int(Settings[member]) == 1 ? 1 : 0;
    }

    JsonObject Inner(string member, JsonObject defaults)
    {
        JsonObject? o = null;
        try { o = Json.ParseObject(Json.Str(Settings![member])); } catch (Exception e) when (e is FormatException or InvalidOperationException) { }
        o ??= Json.ParseObject(Json.Str(defaults[member]))!;
        // "num" first, then "isopen", each in its range
        int num = Math.Clamp(SafeInt(o["num"]), 0, 3), open = SafeInt(o["isopen"]) == 1 ? 1 : 0;
        return new JsonObject { ["num"] = num, ["isopen"] = open };
    }

    static int SafeInt(JsonNode? n)
    {
        try { return Json.Int(n); } catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException) { return 0; }
    }

    /// <summary>Writes the settings back: the inner objects as text into their members, then the whole,
    /// its members in their fixed order.</summary>
    void Save()
    {
        var s = Settings!;
        StoreKeys.RunMenuSwitches.Write(new JsonObject
        {
            ["medicament"] = Json.Text(PotionSetting!),
            ["equip"] = Json.Text(SellingSetting!),
            ["shop"] = Json.Int(s["shop"]),
            ["event"] = Json.Int(s["event"]),
            ["suspend"] = Json.Int(s["suspend"]),
        });
    }

    /// <summary>Opens the menu over the battle, which it holds, its switches and labels as stored.</summary>
    void Open()
    {
        var panel = Panel ?? throw new InvalidOperationException("the battle screen has no menu panel");
        panel.SetActive(true);
        Show();
        Services.Get<GameScreen>()?.Hold(Overlay);
        CurrentHeroNode?.SetActive(false);
    }

    /// <summary>Every switch's picture and both labels as the settings stand.</summary>
    void Show()
    {
        var s = Settings!;
        Switch(Parts?.PotionSwitch, Json.Int(PotionSetting!["isopen"]));
        Switch(Parts?.SellingSwitch, Json.Int(SellingSetting!["isopen"]));
        Switch(Parts?.EventSwitch, Json.Int(s["event"]));
        Switch(Parts?.TownSwitch, Json.Int(s["shop"]));
        Switch(Parts?.PauseSwitch, Json.Int(s["suspend"]));
        Labels();
    }

    /// <summary>The potion threshold's label and the selling limit's, the latter in the colour of the
    /// highest quality it sells.</summary>
    void Labels()
    {
        Display.Text(Parts?.PotionLabel, Label("1", Json.Int(PotionSetting!["num"])));
        int limit = Json.Int(SellingSetting!["num"]);
        var text = Parts?.SellingLabel;
        Display.Text(text, Label("3", limit));
        if (text?.Label is { } l && ItemText.QualityColour(limit + 1) is { } c) l.Colour = c;
    }

    string Label(string list, int num) =>
        SettingLabels?.GetValueOrDefault(list) is { } a && num >= 0 && num < a.Count ? a[num] : "";

    void Switch(Node? picture, int on)
    {
        if (picture?.Image is { } image && SwitchPictures.Count > 1) image.Picture = SwitchPictures[on == 1 ? 1 : 0];
    }

    /// <summary>Closes the menu; the battle goes on, and the hero shows, only when no other overlay
    /// still holds it.</summary>
    void Close()
    {
        Panel?.SetActive(false);
        Services.Get<GameScreen>()?.Release(Overlay);
    }

    void Flip(JsonObject o, string member, Node? picture, string? inner)
    {
        int v = Json.Int(o[member]) == 0 ? 1 : 0;
        o[member] = v;
        Switch(picture, v);
        Save();
    }

    void Step(JsonObject o, int by, string inner)
    {
        o["num"] = Math.Clamp(Json.Int(o["num"]) + by, 0, 3);
        Labels();
        Save();
    }

    /// <summary>Asks whether to end the run now and settle it; the answer comes to <see cref="SettleAnswer"/>.</summary>
    void Settle()
    {
        var dialog = CurrentDialog ?? throw new InvalidOperationException("the battle screen has no yes/no dialog");
        Panel?.SetActive(false);
        dialog.SetActive(true);
        DialogButton.ShowWayBack(dialog, false);
        var view = DialogView.Of(dialog);
        Display.Text(view?.Question, "是否结束当前关卡并结算？");
        foreach (var (control, answer) in new[] { (view?.Yes, 1), (view?.No, 0) })
            if (control is { } button)
            {
                button.Kind = DialogKind.SettleRun;
                button.Answer = answer;
                button.Opener = Node;
            }
    }

    /// <summary>The settle dialog's answer: yes ends the run as a settlement (the menu's hold stays:
    /// the settlement covers the battle); no opens the menu again, the battle still held.</summary>
    public void SettleAnswer(int answer)
    {
        CurrentDialog?.SetActive(false);
        if (answer == 1)
        {
            Panel?.SetActive(false);
            (Services.Get<Hero>())?.EndRun(RunOutcome.Settled);
            return;
        }
        Panel?.SetActive(true);
    }
}
