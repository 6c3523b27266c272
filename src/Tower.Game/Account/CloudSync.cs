using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Net;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Run;

namespace Tower.Game.Account;

/// <summary>
/// The exchange with the account server: the automatic upload of this computer's progress (after
/// taking back from the account's copy what start-up reset for damage), the log-in that replaces the
/// progress with the account's (or links this device's key again), and the account creation. It also
/// makes the local identity the uploads are filed under. It sits on each screen's System node.
/// </summary>
public sealed class CloudSync : Component
{
    /// <summary>On the home screen: the title buttons and the account panel, offered again to link a device.</summary>
    public Node? TitleButtons;
    public AccountPanelView? AccountPanel;

    Random _random = null!;

    /// <summary>A request to the account server is under way.</summary>
    public bool Busy { get; private set; }

    /// <summary>The toast once values reset for damage are back from the cloud copy.</summary>
    public const string TakenBack = "已从云存档取回损坏的存档数据";

    /// <summary>The request for the account's cloud copy, by a device linked to it.</summary>
    public const string CopyPath = "/api/Approve/copy";

    /// <summary>The log-in panel's heading when this device's key has to be linked again.</summary>
    public const string RelinkHeading = "请重新登录以同步云存档";

    /// <summary>The log-in panel's heading when the account holds newer progress from another computer.</summary>
    public const string NewerCopyHeading = "云端进度较新，请登录取回";

    /// <summary>The toasts beside this component, on the same screen.</summary>
    Toasts? ScreenToasts => Node.Get<Toasts>();

    public override void Awake()
    {
        _random = NewRandom();
        Services.Add(this);
    }

    /// <summary>Starts the automatic save: this computer's progress goes up to the account.</summary>
    public void Upload() => LogIn("", "");

    /// <summary>Starts a log-in with the account name and password (an empty name uploads instead).</summary>
    public void LogIn(string name, string password) => StartSequence(name.Length == 0 ? Uploading() : LoggingIn(name, password));

    /// <summary>Starts an account creation (the account form, or the achievement panel's).</summary>
    public void CreateAccount(string phone, string password) => StartSequence(CreatingAccount(phone, password));

    /// <summary>Logs out: this computer's progress goes up to the account (as far as the server
    /// answers), then the account is forgotten here, its progress kept, and the account gate asks
    /// for a log-in or a new account.</summary>
    public void LogOut() => StartSequence(LoggingOut());

    IEnumerable<Wait?> LoggingOut()
    {
        foreach (var wait in Uploading()) yield return wait;
        StoreKeys.AccountName.Value = "";
        Services.Get<GameScreen>()?.AskForAccount();
    }

    IEnumerable<Wait?> Uploading()
    {
        EnsureIdentity();
        if (CloudRecovery.Pending)
        {
            // values reset for damage come back from the account's copy before anything goes up
            Busy = true;
            var copy = Runtime.Poster.Post(CopyPath, Form(("username", StoreKeys.Identity.Value), ("userphone", StoreKeys.AccountName.Value)));
            yield return Wait.For(copy);
            Busy = false;
            if (!TakeBack(AccountForm.ReplyOf(copy))) yield break;
        }
        if (UploadableSnapshot() is not { } snapshot) yield break;
        Busy = true;
        var fields = Form(("username", StoreKeys.Identity.Value), ("usersave", snapshot), ("userphone", StoreKeys.AccountName.Value));
        // the account's copy this upload is made on top of; the server refuses it when another
        // computer has sent newer progress since. Until the answer is seen, this snapshot may be the
        // account's copy as well (the server may have kept it when the game closed or the reply was lost).
        var known = CloudSnapshot.Revisions(StoreKeys.CloudRevision.Value);
        if (known.Count > 0)
        {
            fields.Add(new("base", string.Join(' ', known)));
            StoreKeys.CloudRevision.Value = known[0] + " " + CloudSnapshot.Revision(snapshot);
        }
        var save = Runtime.Poster.Post("/api/Approve/save", fields);
        yield return Wait.For(save);
        Busy = false;
        if (save.Result is { Failed: false }) StoreKeys.CloudRevision.Value = CloudSnapshot.Revision(snapshot);
        // this device's key is not (or no longer) linked to the account: a log-in links it again
        else if (save.Result is { Status: 403 }) OfferRelink();
        // the account holds progress from another computer that this one never had: it stays, and
        // a log-in brings it here
        else if (save.Result is { Status: 409 }) OfferNewerCopy();
    }

    IEnumerable<Wait?> LoggingIn(string username, string password)
    {
        var name = AccountName.Normalise(username);
        if (name == null) { ScreenToasts?.Show(AccountForm.NameInvalid); yield break; }
        Busy = true;
        var load = Runtime.Poster.Post("/api/Approve/load", Form(("username", name), ("password", password)));
        yield return Wait.For(load);
        Busy = false;
        var reply = AccountForm.ReplyOf(load);
        Runtime.Log($"log-in: {(reply.Failed ? reply.Status == 0 ? "no answer" : $"failed ({reply.Status})" : reply.Body == "1" ? "refused" : "answered")}, {reply.Body.Length} characters");
        if (AccountForm.Problem(reply) is { } problem) { ScreenToasts?.Show(problem); yield break; }
        if (reply.Body == "1") { ScreenToasts?.Show("登录失败，账号或密码错误"); yield break; }
        if (_relinking && AccountName.AreOneName(name, StoreKeys.AccountName.Value))
        {
            // the same account on the same computer (typed as before or as a look-alike, which the
            // server takes for the same account): the server has linked this device's new key, and
            // the progress here is the one to keep, so it is uploaded rather than replaced (once what
            // start-up reset for damage is taken back from the account's copy the answer holds)
            if (CloudRecovery.Pending && Json.ParseObject(reply.Body) is { } cloud) TakeBack(cloud);
            // the upload is made on top of the copy just seen, so it replaces it
            StoreKeys.CloudRevision.Value = CloudSnapshot.Revision(reply.Body);
            SaveRepair.Release();
            HideAccountPanel();
            ScreenToasts?.Show("登录成功");
            Upload();
            Services.Get<GameScreen>()?.OfferResume();
            yield break;
        }
        // an answer that is no snapshot changes nothing: the server is at fault, not the connection
        if (!Restore(reply.Body, name)) { ScreenToasts?.Show(AccountForm.ServerError); yield break; }
        SaveRepair.Release();
        CloudRecovery.Forget();
        ScreenToasts?.Show("登录成功");
        Services.Get<GameScreen>()?.OfferResume();
    }

    IEnumerable<Wait?> CreatingAccount(string phone, string password)
    {
        // the same checks as the form's, for creations started from elsewhere (the achievement panel)
        if (AccountForm.Check(phone, password, creating: true) is { } invalid) { ScreenToasts?.Show(invalid); yield break; }
        var name = AccountName.Normalise(phone)!;
        EnsureIdentity();
        if (UploadableSnapshot() is not { } snapshot) { ScreenToasts?.Show("存档数据有误，暂时无法创建账号"); yield break; }
        Busy = true;
        var post = Runtime.Poster.Post("/api/Approve/phonesave", Form(
            ("username", StoreKeys.Identity.Value), ("usersave", snapshot), ("userphone", name), ("password", password)));
        yield return Wait.For(post);
        Busy = false;
        var reply = AccountForm.ReplyOf(post);
        if (AccountForm.Problem(reply) is { } problem) { ScreenToasts?.Show(problem); yield break; }
        if (reply.Body == "1")
        {
            // the new account's copy is this computer's progress: nothing to take back from another
            CloudRecovery.Forget();
            StoreKeys.AccountName.Value = name;
            StoreKeys.CloudRevision.Value = CloudSnapshot.Revision(snapshot);
            HideAccountPanel();
            ScreenToasts?.Show("账号创建成功");
            Services.Get<GameScreen>()?.OfferResume();
        }
        else ScreenToasts?.Show("该账号已存在");
    }

    /// <summary>
    /// The answer to the request for the cloud copy: the reset values are taken back from it, and
    /// uploads may go on (true). No answer, or one the server is at fault for, leaves them waiting for
    /// the next start and uploads nothing (false); a device the account does not know is offered the
    /// log-in that links it; a server without the request has no copy to give, and the reset stands.
    /// </summary>
    bool TakeBack(FormReply reply)
    {
        if (reply is { Failed: true, Status: 404 })
        {
            Runtime.Log("the account server gives no cloud copy: the values reset for damage stay as they are");
            CloudRecovery.Forget();
            return true;
        }
        if (reply.Failed)
        {
            Runtime.Log($"the cloud copy could not be had ({(reply.Status == 0 ? "no answer" : reply.Status.ToString())}); nothing is uploaded until it can");
            if (reply.Status == 403) OfferRelink();
            return false;
        }
        if (Json.ParseObject(reply.Body) is not { } cloud)
        {
            Runtime.Log($"the cloud copy is no snapshot ({reply.Body.Length} characters); nothing is uploaded until it is");
            return false;
        }
        TakeBack(cloud);
        return true;
    }

    /// <summary>Takes back from the account's copy the values start-up reset for damage.</summary>
    void TakeBack(JsonObject cloud)
    {
        var taken = CloudRecovery.TakeBack(cloud, Runtime.Log);
        // the cloud copy has been looked at: from now on it is kept up to date again
        SaveRepair.Release();
        // the notice has named them; the toast says they are back
        if (taken.Count > 0) ScreenToasts?.Show(TakenBack);
    }

    /// <summary>The snapshot to upload, or null when nothing may be uploaded now: after a repair of a
    /// damaged value (until the player plays on), or when the snapshot is one a log-in would refuse, so
    /// that a damaged save never replaces a good cloud copy.</summary>
    string? UploadableSnapshot()
    {
        if (SaveRepair.HoldsCloudCopy)
        {
            Runtime.Log("automatic save held back: a damaged value was reset, the cloud copy is kept until a run is started");
            return null;
        }
        var snapshot = TakeSnapshot();
        if (CloudSnapshot.Check(snapshot) != null) return snapshot;
        Runtime.Log("automatic save held back: the save holds values a log-in could not use");
        return null;
    }

    /// <summary>Set while the log-in panel is offered to link a new device key to this computer's account.</summary>
    bool _relinking;

    /// <summary>What the exchange remembers for as long as the game runs, whatever the screen.</summary>
    sealed class Session
    {
        /// <summary>The log-in panel has been offered, to link this device or to take newer progress: once a session is enough.</summary>
        public bool RelinkOffered;
    }

    /// <summary>Opens the log-in panel, with the account name filled in, to link this device again.</summary>
    void OfferRelink()
    {
        Runtime.Log("the account server does not know this device's key: the log-in panel is offered to link it");
        OfferLogIn(RelinkHeading, relinking: true);
    }

    /// <summary>Opens the log-in panel, with the account name filled in, to take the newer progress
    /// another computer sent to the account; logging in replaces this computer's with it.</summary>
    void OfferNewerCopy()
    {
        Runtime.Log("the account holds newer progress from another computer: this computer's older copy was not uploaded; the log-in panel is offered to take the newer one");
        OfferLogIn(NewerCopyHeading, relinking: false);
    }

    void OfferLogIn(string heading, bool relinking)
    {
        var session = Runtime.Session<Session>();
        if (session.RelinkOffered) return;
        var panel = AccountPanel;
        if (panel == null || TitleButtons is not { } title) return;
        session.RelinkOffered = true;
        _relinking = relinking;
        title.SetActive(false);
        panel.Offer(AccountFormMode.LogIn, "登录");
        Display.Text(panel.Heading, heading);
        var field = panel.NameField;
        var input = field?.Input ?? field?.Children.FirstOrDefault(c => c.Input != null)?.Input;
        if (input != null) input.Text = StoreKeys.AccountName.Value;
    }

    /// <summary>Closes the account panel and shows the title buttons again.</summary>
    public void HideAccountPanel()
    {
        _relinking = false;
        var panel = AccountPanel;
        Display.Text(panel?.Heading, "账号");
        panel?.Node.SetActive(false);
        TitleButtons?.SetActive(true);
    }

    static List<KeyValuePair<string, string>> Form(params (string name, string value)[] fields) =>
        fields.Select(f => new KeyValuePair<string, string>(f.name, f.value)).ToList();

    /// <summary>The cloud snapshot of the store, as JSON text.</summary>
    public static string TakeSnapshot() => CloudSnapshot.Take();

    /// <summary>
    /// Replaces the local progress with a downloaded snapshot of the account <paramref name="accountName"/>.
    /// The whole snapshot is checked first: one that is not usable changes nothing and returns false.
    /// </summary>
    public bool Restore(string snapshot, string accountName)
    {
        var usable = CloudSnapshot.Check(snapshot);
        if (usable == null) return false;
        CloudSnapshot.Write(usable, accountName);
        StoreKeys.CloudRevision.Value = CloudSnapshot.Revision(snapshot);
        HideAccountPanel();
        return true;
    }

    /// <summary>Makes a fresh local identity when there is none (true when it did, false when one existed).</summary>
    public bool EnsureIdentity()
    {
        if (StoreKeys.InheritancesWon.Text.Length == 0) StoreKeys.InheritancesWon.Text = "{}";
        if (StoreKeys.Identity.Value.Length > 0) return false;
        StoreKeys.Diamonds.Value = 0;
        StoreKeys.StoryProgress.Value = 0;
        StoreKeys.PublicSkillLevels.Text = "{}";
        StoreKeys.PublicSkillLevelsBought.Value = 0;
        StoreKeys.HighestOpenStage.Value = 1;
        RunProgress.Restart();
        StoreKeys.HomeCollection.Text = "{}";
        StoreKeys.HomeWornSet.Text = "{}";
        StoreKeys.OwnedMercenaries.Text = "{}";
        AchievementCounters.EnsureStored();
        StoreKeys.Identity.Value = RandomIdentity(8);
        return true;
    }

    /// <summary><paramref name="length"/> characters, each a digit or a capital letter.</summary>
    public string RandomIdentity(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            int r = _random.Next(0, 36);
            chars[i] = r < 10 ? (char)('0' + r) : (char)('A' + r - 10);
        }
        return new string(chars);
    }
}
