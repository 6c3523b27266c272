using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Home;

/// <summary>A control of the privacy policy: 1 page on / agree, 2 close the policy, 3 open it.</summary>
public sealed class Protocol : Component
{
    public const string PolicyFile = "/Text/privacy.json";

    public int type;
    /// <summary>The policy panel (open and close controls), or the page text (the page-on control).</summary>
    public Node? TextTransform;
    /// <summary>Shown once the policy has been read to its end or closed.</summary>
    public Node? ys;
    /// <summary>The next page to show.</summary>
    public int num = 1;
    /// <summary>The policy, one text per page.</summary>
    public string[] tex = [];

    bool _unreadable;

    public override void Awake() => StartSequence(LoadPolicy());

    IEnumerable<Wait?> LoadPolicy()
    {
        var read = Runtime.Data.ReadText(PolicyFile);
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully || Json.ParseObject(read.Result) is not { } policy
            || policy["pages"] is not JsonArray { Count: > 0 } pages
            || pages.Any(p => p is not JsonValue v || !v.TryGetValue<string>(out var page) || page.Length == 0))
        {
            Runtime.Log($"the privacy policy {PolicyFile} could not be read");
            _unreadable = true;
            ShowUnreadable();
            yield break;
        }
        string updated = Json.Str(policy["updated"]), effective = Json.Str(policy["effective"]);
        tex = pages.Select(p => Json.Str(p)
            .Replace("{provider}", GameSettings.Provider)
            .Replace("{contact}", GameSettings.Contact)
            .Replace("{updated}", updated)
            .Replace("{effective}", effective)).ToArray();
    }

    public override void OnTap()
    {
        switch (type)
        {
            case 3: Open(); break;
            case 1: PageOn(); break;
            case 2:
                TextTransform?.SetActive(false);
                ys?.SetActive(true);
                // the control that opened the policy hid itself: the way back in shows again, so a
                // player who closes the policy a second time is never left without a control
                if (ys != null)
                    foreach (var again in ys.GetAllInChildren<Protocol>())
                        if (again.type == 3) again.Node.SetActive(true);
                break;
        }
    }

    /// <summary>The policy cannot be shown, so it cannot be agreed to: the player is told, as for any
    /// file of the game's data that cannot be read, instead of facing an empty policy.</summary>
    void ShowUnreadable()
    {
        if (Runtime.Screen?.Find("DataError") is { } notice) DataErrorPanel.Show(notice, TableLoader.FailureMessage([PolicyFile]));
    }

    void Open()
    {
        var panel = TextTransform;
        if (panel == null) return;
        if (tex.Length == 0)
        {
            // still being read: the tap is too early to show anything
            if (_unreadable) ShowUnreadable();
            return;
        }
        Node.SetActive(false);
        panel.Find("Image/Go1")?.SetActive(false);
        panel.SetActive(true);
        var go = panel.Find("Image/Go");
        Ui.Text(go, "继续");
        if (go?.Get<Protocol>() is { } pageOn) pageOn.num = 1;
        Ui.Text(panel.Find("Text"), tex.Length > 0 ? tex[0] : "");
    }

    void PageOn()
    {
        if (num >= tex.Length)
        {
            if (tex.Length > 0) Runtime.LoadScreen("Home");
            return;
        }
        Ui.Text(TextTransform, tex[num]);
        num++;
        if (num == tex.Length)
        {
            Ui.Text(Node, "同意协议");
            ys?.SetActive(true);
        }
    }
}
