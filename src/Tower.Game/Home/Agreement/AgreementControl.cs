using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Home.Agreement;

/// <summary>A control of the privacy policy, by <see cref="Kind"/>: it opens the policy, turns its pages
/// (and agrees past the last one) or closes it.</summary>
public sealed class AgreementControl : Component
{
    public const string PolicyFile = "/Text/privacy.json";

    public AgreementControlKind Kind;
    /// <summary>The policy panel (open and close controls), or the page text (the page-on control).</summary>
    public Node? PolicyPanel;
    /// <summary>Shown once the policy has been read to its end or closed.</summary>
    public Node? AfterReading;
    /// <summary>The policy's page text, its page-on control and the control that agrees at its end.</summary>
    [Bound] public Node? PolicyText;
    [Bound] public AgreementControl? PageOnControl;
    [Bound] public Node? AgreeControl;
    /// <summary>The notice of a file of the game's data that cannot be read.</summary>
    [Bound] public Node? DataErrorNotice;
    /// <summary>The next page to show.</summary>
    public int NextPage = 1;
    /// <summary>The policy, one text per page.</summary>
    public string[] Pages = [];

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
        Pages = pages.Select(p => Json.Str(p)
            .Replace("{provider}", DeploymentSettings.Provider)
            .Replace("{contact}", DeploymentSettings.Contact)
            .Replace("{updated}", updated)
            .Replace("{effective}", effective)).ToArray();
    }

    public override void OnTap()
    {
        switch (Kind)
        {
            case AgreementControlKind.Open: Open(); break;
            case AgreementControlKind.PageOn: PageOn(); break;
            case AgreementControlKind.Close:
                PolicyPanel?.SetActive(false);
                AfterReading?.SetActive(true);
                // the control that opened the policy hid itself: the way back in shows again, so a
                // player who closes the policy a second time is never left without a control
                if (AfterReading != null)
                    foreach (var again in AfterReading.GetAllInChildren<AgreementControl>())
                        if (again.Kind == AgreementControlKind.Open) again.Node.SetActive(true);
                break;
        }
    }

    /// <summary>The policy cannot be shown, so it cannot be agreed to: the player is told, as for any
    /// file of the game's data that cannot be read, instead of facing an empty policy.</summary>
    void ShowUnreadable()
    {
        if (DataErrorNotice is { } notice) NoticePanel.Show(notice, TableLoader.FailureMessage([PolicyFile]));
    }

    void Open()
    {
        var panel = PolicyPanel;
        if (panel == null) return;
        if (Pages.Length == 0)
        {
            // still being read: the tap is too early to show anything
            if (_unreadable) ShowUnreadable();
            return;
        }
        Node.SetActive(false);
        AgreeControl?.SetActive(false);
        panel.SetActive(true);
        Display.Text(PageOnControl?.Node, "继续");
        if (PageOnControl is { } pageOn) pageOn.NextPage = 1;
        Display.Text(PolicyText, Pages.Length > 0 ? Pages[0] : "");
    }

    void PageOn()
    {
        if (NextPage >= Pages.Length)
        {
            if (Pages.Length > 0) Runtime.LoadScreen("Home");
            return;
        }
        Display.Text(PolicyPanel, Pages[NextPage]);
        NextPage++;
        if (NextPage == Pages.Length)
        {
            Display.Text(Node, "同意协议");
            AfterReading?.SetActive(true);
        }
    }
}
