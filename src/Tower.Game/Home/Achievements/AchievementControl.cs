using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Saving;
using Tower.Game.Sound;
using Tower.Game.Ui;
using Tower.Game.Video;

namespace Tower.Game.Home.Achievements;

/// <summary>
/// A control of the achievements, the daily sign-in and the account page, by <see cref="Kind"/>: it
/// opens the achievement list, claims a row's reward, closes a panel, signs in, opens the account page
/// or submits the account form (creates an account from inside the game).
/// </summary>
public sealed class AchievementControl : Component
{
    public AchievementControlKind Kind;
    /// <summary>On a claim control: the record of its row, as last read from the store.</summary>
    public JsonObject? RowRecord;
    /// <summary>On a claim control: the record's member name ("level_num", ...).</summary>
    public string AchievementKey = "";
    /// <summary>The panel this control opens or closes; on a claim control its row; on the account
    /// form the password input.</summary>
    public Node? Panel;
    /// <summary>The title's button group; on the account form the account-name input.</summary>
    public Node? TitleButtons;

    /// <summary>The template of one achievement row.</summary>
    public const string RowTemplate = "Home/AchModel";
    /// <summary>Diamonds a daily sign-in pays.</summary>
    public const int SignInDiamonds = 500;
    const float RowGap = 12;

    public override void OnTap()
    {
        switch (Kind)
        {
            case AchievementControlKind.OpenList: OpenList(); break;
            case AchievementControlKind.ClaimReward: ClaimReward(); break;
            case AchievementControlKind.ClosePanel: Close(); break;
            case AchievementControlKind.SignIn: SignIn(); break;
            case AchievementControlKind.OpenAccountPage: OpenAccountPage(); break;
            case AchievementControlKind.CreateAccount: CreateAccount(); break;
            case AchievementControlKind.LogOut: LogOut(); break;
        }
    }

    Node? Title => TitleButtons ?? TitlePanel.Of(Panel)?.TitleButtons;

    /// <summary>The panel this control opens hands the title buttons to its close control.</summary>
    void HandOverTitle()
    {
        if (TitleButtons != null && TitlePanel.Of(Panel) is { } view) view.TitleButtons = TitleButtons;
    }

    void Close()
    {
        Panel?.SetActive(false);
        Title?.SetActive(true);
    }

    /// <summary>
    /// Opens the list: one row per stored achievement, in stored order, made on the first opening of
    /// the home screen's visit; on a later opening the rows are refilled from the store, so they show
    /// what claims and runs have changed since.
    /// </summary>
    public void OpenList()
    {
        var panel = Panel ?? throw new InvalidOperationException("the achievement control has no panel");
        panel.SetActive(true);
        HandOverTitle();
        Title?.SetActive(false);
        var stored = AchievementCounters.Read();
        var container = panel.Get<AchievementListView>()?.List ?? throw new InvalidOperationException("the achievement panel has no list");
        if (container.Find("AchModel_level_num") != null)
        {
            Refill(container, stored);
            return;
        }
        var template = Runtime.Layouts.Get(RowTemplate) ?? throw new InvalidOperationException("no template " + RowTemplate);
        float y = 0;
        foreach (var (name, value) in stored)
        {
            if (value is not JsonObject record) continue;
            var row = Runtime.Instantiate(template, container, null, "AchModel_" + name);
            row.Rect = row.Rect with { X = 0, Y = y, W = container.Rect.W };
            y += row.Rect.H + RowGap;
            if (row.Get<AchievementRow>()?.Claim is { } claim)
            {
                claim.Kind = AchievementControlKind.ClaimReward;
                claim.RowRecord = (JsonObject)record.DeepClone();
                claim.Panel = row;
                claim.AchievementKey = name;
            }
            ShowRow(name, record, row);
        }
    }

    /// <summary>Every row of the list shows its record as the store holds it now.</summary>
    static void Refill(Node container, JsonObject stored)
    {
        foreach (var row in container.Children)
        {
            if (row.IsDestroyed || row.Get<AchievementRow>()?.Claim is not { } claim) continue;
            if (stored[claim.AchievementKey] is not JsonObject record) continue;
            claim.RowRecord = (JsonObject)record.DeepClone();
            ShowRow(claim.AchievementKey, record, row);
        }
    }

    /// <summary>What each counter counts, "A" standing for "num/target": the floors climbed over all
    /// runs, the highest floor reached, the gold and diamonds won, the stages open (the first one is
    /// open from the start, so clearing it makes two).</summary>
    static readonly Dictionary<string, string> Labels = new()
    {
        ["level_num"] = "累计攀登A层",
        ["max_level_num"] = "最高到达A层",
        ["money"] = "累计获得A金币",
        ["masonry"] = "累计获得A钻石",
        ["level"] = "已开放关卡A个",
    };

    /// <summary>The counter and its next target: "num" and "receive_num" + "receive".</summary>
    public static (int Num, long Target) Progress(JsonObject record) =>
        (Json.Int(record["num"]), (long)Json.Int(record["receive_num"]) + Json.Int(record["receive"]));

    /// <summary>Whether the counter has reached the next target.</summary>
    public static bool Due(JsonObject record)
    {
        var (num, target) = Progress(record);
        return num >= target;
    }

    /// <summary>
    /// Fills one row: "LeftText" is the name with its "A" replaced by "num/target", "RightText" the
    /// diamonds a claim pays; the claim control shows when the target is reached, else the not-yet mark.
    /// </summary>
    public static void ShowRow(string achievement, JsonObject record, Node row)
    {
        var (num, target) = Progress(record);
        // the stored names keep their old wording: each known counter reads what it counts
        var parts = row.Get<AchievementRow>();
        string name = Labels.TryGetValue(achievement, out var label) ? label : Json.Str(record["name"]).Replace("砖石", "钻石");
        Display.Text(parts?.NameText, name.Replace("A", num + "/" + target));
        Display.Text(parts?.RewardText, Json.Int(record["receive_masonry"]).ToString());
        bool due = Due(record);
        parts?.Claim?.Node.SetActive(due);
        parts?.NotYet?.SetActive(!due);
    }

    /// <summary>
    /// Claims a row's reward: the record is read from the store (never from the row's copy, so claims
    /// on other rows and the diamonds counter they raise are kept), pays only when it is due, moves the
    /// target on by one step, raises the diamonds counter by the reward and stores it all; then every
    /// row shows the store again.
    /// </summary>
    public void ClaimReward()
    {
        var stored = AchievementCounters.Read();
        if (stored[AchievementKey] is not JsonObject record) return;
        var row = Panel;
        if (!Due(record))
        {
            if (row?.Parent is { } list) Refill(list, stored);
            return;
        }
        int pay = Json.Int(record["receive_masonry"]);
        record["receive_num"] = Json.Int(record["receive_num"]) + Json.Int(record["receive"]);
        AchievementCounters.Add(stored, "masonry", pay);
        StoreKeys.Achievements.Write(stored);
        StoreKeys.Diamonds.Value += pay;
        Sounds.Play(Sounds.Diamond);
        if (row?.Parent is { } container) Refill(container, stored);
        else if (row != null) ShowRow(AchievementKey, record, row);
    }

    /// <summary>The daily sign-in: 500 diamonds once a local date.</summary>
    public void SignIn()
    {
        string today = DateKey.Of(Runtime.Date.Today);
        if (StoreKeys.LastSignInDate.Value == today) Services.Get<Toasts>()?.Show("你今天已经签到过了");
        else
        {
            StoreKeys.LastSignInDate.Value = today;
            StoreKeys.Diamonds.Value += SignInDiamonds;
            Sounds.Play(Sounds.Diamond);
            Services.Get<Toasts>()?.Show("签到成功，获得500钻石");
        }
        Panel?.SetActive(false);
        Title?.SetActive(true);
    }

    /// <summary>The account page: the account's name and today's home videos left.</summary>
    void OpenAccountPage()
    {
        var page = Panel ?? throw new InvalidOperationException("the account control has no page");
        page.SetActive(true);
        HandOverTitle();
        var name = page.Get<AccountPageView>()?.AccountName;
        Display.Text(name, "账号：" + StoreKeys.AccountName.Value);
        // a long account name shrinks to stay on its line
        Display.FitSize(name, 32, 18);
        Title?.SetActive(false);
        ShowVideosLeft(page, VideoAllowance.Left(Runtime.Date.Today));
    }

    /// <summary>Writes the account page's count of home videos left today.</summary>
    public static void ShowVideosLeft(Node? page, int left) =>
        Display.Text(page?.Get<AccountPageView>()?.VideosLeft, "今日剩余次数：" + left);

    /// <summary>Closes the account page and logs out; the account gate follows once this computer's
    /// progress has gone up to the account.</summary>
    void LogOut()
    {
        if (Services.Get<CloudSync>() is not { } sync || sync.Busy) return;
        Panel?.SetActive(false);
        sync.LogOut();
    }

    /// <summary>Creates an account from the names typed in the form.</summary>
    public void CreateAccount()
    {
        string name = TitleButtons?.Input?.Text ?? "";
        string password = Panel?.Input?.Text ?? "";
        Services.Get<CloudSync>()?.CreateAccount(name, password);
    }
}
