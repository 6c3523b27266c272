using Tower.Engine.Net;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Battle;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

// The account exchange with the account server: the automatic save, log-in and account creation.
public sealed partial class Tool
{
    public Random random = null!;

    /// <summary>A request to the account server is under way.</summary>
    public bool Busy { get; private set; }

    /// <summary>Starts the save-or-log-in exchange: an empty name saves, a name logs in.</summary>
    public void vexlong(string name, string password) => StartSequence(vexsave(name, password));

    /// <summary>Starts an account creation (the achievement panel's account form).</summary>
    public void phoneSave(string phone, string password) => StartSequence(vexphonesave(phone, password));

    public IEnumerable<Wait?> vexsave(string username, string password)
    {
        if (username.Length == 0)
        {
            getusername();
            Busy = true;
            var save = Runtime.Poster.Post("/api/Approve/save", Form(
                ("username", StoreKeys.username.Value), ("usersave", saveUser()), ("userphone", StoreKeys.userPhone.Value)));
            yield return Wait.For(save);
            Busy = false;
            yield break;
        }
        Busy = true;
        var load = Runtime.Poster.Post("/api/Approve/load", Form(("username", username), ("password", password)));
        yield return Wait.For(load);
        Busy = false;
        var reply = AccountForm.ReplyOf(load);
        Runtime.Log($"log-in: {(reply.Failed ? reply.Status == 0 ? "no answer" : $"failed ({reply.Status})" : reply.Body == "1" ? "refused" : "answered")}, {reply.Body.Length} characters");
        if (AccountForm.Problem(reply) is { } problem) { noText(problem); yield break; }
        if (reply.Body == "1") { noText("登录失败账号或密码错误"); yield break; }
        // an answer that is no snapshot changes nothing: the server is at fault, not the connection
        if (!loadUser(reply.Body, username)) { noText(AccountForm.ServerError); yield break; }
        noText("登录成功");
        AttData.Instance?.offerContinue();
    }

    public IEnumerable<Wait?> vexphonesave(string phone, string password)
    {
        getusername();
        Busy = true;
        var post = Runtime.Poster.Post("/api/Approve/phonesave", Form(
            ("username", StoreKeys.username.Value), ("usersave", saveUser()), ("userphone", phone), ("password", password)));
        yield return Wait.For(post);
        Busy = false;
        var reply = AccountForm.ReplyOf(post);
        if (AccountForm.Problem(reply) is { } problem) { noText(problem); yield break; }
        if (reply.Body == "1")
        {
            StoreKeys.userPhone.Value = phone;
            Runtime.Screen?.Find("TitleButton")?.SetActive(true);
            Runtime.Screen?.Find("UserLogin")?.SetActive(false);
            noText("账号创建成功");
            AttData.Instance?.offerContinue();
        }
        else noText("该账号已存在");
    }

    static List<KeyValuePair<string, string>> Form(params (string name, string value)[] fields) =>
        fields.Select(f => new KeyValuePair<string, string>(f.name, f.value)).ToList();

    /// <summary>The cloud snapshot of the store, as JSON text.</summary>
    public string saveUser() => CloudSnapshot.Take();

    /// <summary>
    /// Replaces the local progress with a downloaded snapshot. The whole snapshot is checked first:
    /// one that is not usable changes nothing and returns false.
    /// </summary>
    public bool loadUser(string saveuser, string username)
    {
        var snapshot = CloudSnapshot.Check(saveuser);
        if (snapshot == null) return false;
        CloudSnapshot.Write(snapshot, username);
        Runtime.Screen?.Find("TitleButton")?.SetActive(true);
        Runtime.Screen?.Find("UserLogin")?.SetActive(false);
        return true;
    }

    /// <summary>Makes a fresh local identity when there is none: 1 when it did, 0 when one existed.</summary>
    public int getusername()
    {
        if (StoreKeys.inherit.Text.Length == 0) StoreKeys.inherit.Text = "{}";
        if (StoreKeys.username.Value.Length > 0) return 0;
        StoreKeys.masonry.Value = 0;
        StoreKeys.plot.Value = 0;
        StoreKeys.publicSkill.Text = "{}";
        StoreKeys.public_skill_num.Value = 0;
        StoreKeys.max_level_id.Value = 1;
        StoreKeys.level.Value = 1;
        StoreKeys.level_num.Value = 0;
        StoreKeys.PayEquip.Text = "{}";
        StoreKeys.zbEquip.Text = "{}";
        StoreKeys.mercenary.Text = "{}";
        AchievementRecord.EnsureStored();
        StoreKeys.username.Value = GenerateUniqueRandomNumber(8);
        return 1;
    }

    /// <summary>length characters, each a digit or a capital letter.</summary>
    public string GenerateUniqueRandomNumber(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            int r = random.Next(0, 36);
            chars[i] = r < 10 ? (char)('0' + r) : (char)('A' + r - 10);
        }
        return new string(chars);
    }
}
