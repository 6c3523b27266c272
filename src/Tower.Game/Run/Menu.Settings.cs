using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>The run menu: its panel, its switches and arrows over the stored "system", and settling.</summary>
public sealed partial class Menu
{
    /// <summary>The overlay name under which the open menu holds the battle.</summary>
    public const string Overlay = "menu";

    Node? Panel => menuTransform ?? Runtime.Screen?.Find("Menu");

    Node? Hero => RoleClass ?? Role.Instance?.Node;

    Node? Dialog => ScenesText ?? AttData.Instance?.Scenes ?? Runtime.Screen?.Find("Scenes");

    /// <summary>Where the switches and labels lie, from the menu panel.</summary>
    Node? Part(string path) => Panel?.Find("System/" + path);

    /// <summary>
    /// Reads "system" and its two inner settings again. What is missing or does not read takes the
    /// start-up defaults, so a damaged setting is mended by the next change instead of stopping the menu.
    /// </summary>
    void ReadSettings()
    {
        Automatic ??= AttData.Instance?.Automatic;
        var defaults = AttData.DefaultSystem();
        system = StoreKeys.system.TryRead() ?? defaults;
        medicament = Inner("medicament", defaults);
        sysEquip = Inner("equip", defaults);
        foreach (var member in new[] { "shop", "event", "suspend" }) system[member] = Json.Int(system[member]) == 1 ? 1 : 0;
    }

    JsonObject Inner(string member, JsonObject defaults)
    {
        JsonObject? o = null;
        try { o = Json.ParseObject(Json.Str(system![member])); } catch (Exception e) when (e is FormatException or InvalidOperationException) { }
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
        var s = system!;
        StoreKeys.system.Write(new JsonObject
        {
            ["medicament"] = Json.Text(medicament!),
            ["equip"] = Json.Text(sysEquip!),
            ["shop"] = Json.Int(s["shop"]),
            ["event"] = Json.Int(s["event"]),
            ["suspend"] = Json.Int(s["suspend"]),
        });
    }

    /// <summary>Opens the menu over the battle, which it holds, its switches and labels as stored.</summary>
    void open()
    {
        var panel = Panel ?? throw new InvalidOperationException("the battle screen has no menu panel");
        panel.SetActive(true);
        Show();
        AttData.Instance?.Hold(Overlay);
        Hero?.SetActive(false);
    }

    /// <summary>Every switch's picture and both labels as the settings stand.</summary>
    void Show()
    {
        var s = system!;
        Switch("Medicament/Rbtn", Json.Int(medicament!["isopen"]));
        Switch("Equip/Rbtn", Json.Int(sysEquip!["isopen"]));
        Switch("Event/Scentbtn", Json.Int(s["event"]));
        Switch("Shop/Shopbtn", Json.Int(s["shop"]));
        Switch("Suspend/Zt", Json.Int(s["suspend"]));
        Labels();
    }

    /// <summary>The potion threshold's label and the selling limit's, the latter in the colour of the
    /// highest quality it sells.</summary>
    void Labels()
    {
        Ui.Text(Part("Medicament/MedicamentText"), Label("1", Json.Int(medicament!["num"])));
        int limit = Json.Int(sysEquip!["num"]);
        var text = Part("Equip/EquipText");
        Ui.Text(text, Label("3", limit));
        if (text?.Label is { } l && ItemText.QualityColour(limit + 1) is { } c) l.Colour = c;
    }

    string Label(string list, int num) =>
        Automatic?[list] is JsonArray a && num >= 0 && num < a.Count ? Json.Str(a[num]) : "";

    void Switch(string path, int on)
    {
        if (Part(path)?.Image is { } image && icos.Count > 1) image.Picture = icos[on == 1 ? 1 : 0];
    }

    /// <summary>Closes the menu; the battle goes on, and the hero shows, only when no other overlay
    /// still holds it.</summary>
    void close()
    {
        Panel?.SetActive(false);
        AttData.Instance?.Release(Overlay);
    }

    void Flip(JsonObject o, string member, string picture, string? inner)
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

    /// <summary>Asks whether to end the run now and settle it; the answer comes to <see cref="js"/>.</summary>
    void Settle()
    {
        var dialog = Dialog ?? throw new InvalidOperationException("the battle screen has no yes/no dialog");
        Panel?.SetActive(false);
        dialog.SetActive(true);
        SceneButton.ShowWayBack(dialog, false);
        Ui.Text(dialog.Find("ScenesGrid/ScenesText"), "您是否结束当前关卡，并结算");
        foreach (var (path, answer) in new[] { ("ScenesGrid/ScenensButtonLeft", 1), ("ScenesGrid/ScenensButtonRight", 0) })
            if (dialog.Find(path)?.Get<SceneButton>() is { } button)
            {
                button.status = DialogKind.SettleRun;
                button.type = answer;
                button.delTransform = Node;
            }
    }

    /// <summary>The settle dialog's answer: yes ends the run as a settlement (the menu's hold stays:
    /// the settlement covers the battle); no opens the menu again, the battle still held.</summary>
    public void js(int i)
    {
        Dialog?.SetActive(false);
        if (i == 1)
        {
            Panel?.SetActive(false);
            (Role.Instance)?.Die(2);
            return;
        }
        Panel?.SetActive(true);
    }
}
