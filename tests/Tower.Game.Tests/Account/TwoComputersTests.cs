using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Account;

/// <summary>
/// Progress carried between two computers as the README tells it: one standalone account server,
/// and the real game on two data folders (two computers), each given the server with --server and
/// played by script.
/// </summary>
public class TwoComputersTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    const string Name = "远行者", Password = "secret-1";

    /// <summary>The stored values the account's cloud copy holds.</summary>
    static readonly string[] Progress =
        ["masonry", "plot", "public_skill_num", "publicSkill", "Achievement", "max_level_id", "PayEquip", "zbEquip", "signIn", "mercenary", "inherit"];

    static string Account(string button) => $"""
        frames 2
        tap-text {button}
        tap UserLogin/UserName
        type {Name}
        key tab
        type {Password}
        key enter
        frames 3
        store userPhone
        """;

    /// <summary>The first computer: a new account, the day's sign-in, a run on stage 1 through the
    /// introduction, settled from the run menu, and the item it found bought for home; home opens
    /// and sends the progress.</summary>
    static string FirstComputer()
    {
        // the introduction: one 继续 for each of its texts, once the text has written itself
        var introduction = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Json", "SceneText.json")))!["plot"]!["0"]!;
        var story = string.Concat(introduction.Where(step => step?["text"] != null).Select(_ => "wait 12\ntap-text 继续\n"));
        return Account("创建") + $"""

            tap-text 签到
            frames 1
            store masonry
            tap-text 开始游戏
            tap-text 普通关卡
            tap PlayGame/Level/Levels/Level1
            tap PlayGame/Level/Image
            tap PlayGame/Role/Area/User/Talent
            tap-text 开始冒险
            {story}
            wait 50
            tap-text 菜单
            tap-text 结算
            tap-text 是
            frames 2
            tap-text 返回主页
            frames 2
            tap-text 是
            frames 2
            tap gameover/AddEquip/Grids/Grid_1/userEquip_1
            tap-text 购买
            wait 5
            quit
            """;
    }

    /// <summary>The second computer: a log-in, the bought item opened in the home equipment and its
    /// level bought with diamonds.</summary>
    static readonly string SecondComputer = Account("登录") + """

        store masonry
        store PayEquip
        tap-text 家园装备
        tap EquipTransform/Grids/Grid_1/userEquip_1
        tap-text 升级
        tap EquipTransform/EquipUp/TextBg/LevelUp
        frames 1
        quit
        """;

    /// <summary>An ordinary start: home opens and, two seconds later, sends the progress.</summary>
    const string Start = "wait 3\nquit\n";

    /// <summary>How the two computers reach the server: its --urls, its environment and the game's.</summary>
    sealed record Way(string Urls, string Host, Dictionary<string, string?> Server, Dictionary<string, string?> Game);

    static Way Plain() => new("http://127.0.0.1:0", "127.0.0.1", new(), new());

    /// <summary>HTTPS on this machine's network address, as a home network's server: the operator's own
    /// certificate for that address given to the server, and trusted by the game's computers.</summary>
    static Way Secure(string dir, bool trusted)
    {
        var address = NetworkAddress();
        var (cert, key) = Certificate(dir, address);
        return new($"https://{address}:0", address.ToString(),
            new() { ["Kestrel__Certificates__Default__Path"] = cert, ["Kestrel__Certificates__Default__KeyPath"] = key },
            new() { ["SSL_CERT_FILE"] = trusted ? cert : null });
    }

    /// <summary>An address of this machine other than loopback, as another computer of the network
    /// would reach it; loopback only on a machine without one (the certificate is then still checked).</summary>
    static IPAddress NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) ?? IPAddress.Loopback;

    /// <summary>A self-signed certificate for the address, as the README's openssl line makes it: PEM files.</summary>
    static (string Cert, string Key) Certificate(string dir, IPAddress address)
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=tower", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        string cert = Path.Combine(dir, "tower-cert.pem"), key = Path.Combine(dir, "tower-key.pem");
        File.WriteAllText(cert, made.ExportCertificatePem());
        File.WriteAllText(key, rsa.ExportPkcs8PrivateKeyPem());
        return (cert, key);
    }

    /// <summary>Plays a script on a data folder against the server; returns what it printed.</summary>
    static string Play(Way way, ServerProcess server, string dataDir, string script, params string[] more)
    {
        var file = Path.Combine(Repo.TempDir(), "play.txt");
        File.WriteAllText(file, script);
        var address = new UriBuilder(server.Address) { Host = way.Host }.Uri.ToString();
        using var game = new GameProcess(way.Game, ["--headless", "--screen", "Home", "--data-dir", dataDir, "--server", address, "--script", file, .. more]);
        Assert.True(game.WaitForExit(Limit) == 0, $"the game on {dataDir} failed:\n{game.Errors}\n{game.Output}\nserver:\n{server.Output}");
        return game.Output;
    }

    /// <summary>The permanent progress a data folder holds, key by key.</summary>
    static Dictionary<string, string> Held(string dataDir)
    {
        using var store = new SqliteStore(Path.Combine(dataDir, SqliteStore.FileName));
        return Progress.ToDictionary(k => k, k => store.KindOf(k) == StoreValueKind.String ? store.GetString(k) : store.GetInt(k).ToString());
    }

    [Theory]
    [InlineData("http on this computer")]
    [InlineData("https on the network")]
    public void Progress_earned_on_one_computer_is_taken_back_by_logging_in_on_another(string way)
    {
        var temp = Repo.TempDir();
        if (way.StartsWith("https") && !OperatingSystem.IsLinux()) return; // the game trusts the certificate through SSL_CERT_FILE, read on Linux
        var how = way.StartsWith("https") ? Secure(temp, trusted: true) : Plain();
        using var server = new ServerProcess(Path.Combine(temp, "accounts.db"), how.Urls, how.Server);
        string first = Path.Combine(temp, "first"), second = Path.Combine(temp, "second");

        // the first computer makes the account and earns: 500 diamonds signed in, a settled run, an item bought
        var played = Play(how, server, first, FirstComputer(), "--seed", "4");
        Assert.Contains($"userPhone = {Name}", played);
        Assert.Contains("masonry = 500", played);
        var earned = Held(first);
        Assert.True(Json(earned["PayEquip"]).Count == 1,
            $"the climb on seed 4 was to find an item and buy it for home (a change of the drops or the climb picks another seed):\n{played}");

        // the second computer logs in: all of it arrives, the item is there to upgrade
        var arrived = Play(how, server, second, SecondComputer).Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains($"userPhone = {Name}", arrived);
        Assert.Contains($"masonry = {earned["masonry"]}", arrived);
        Assert.Contains($"PayEquip = {earned["PayEquip"]}", arrived);
        var upgraded = Held(second);
        Assert.Equal(earned.Where(p => p.Key is not ("masonry" or "PayEquip")), upgraded.Where(p => p.Key is not ("masonry" or "PayEquip")));
        Assert.Equal(Level(earned) + 1, Level(upgraded));
        Assert.True(Diamonds(upgraded) < Diamonds(earned));

        // ... and sends it at its next start. The first computer opened again does not send its older
        // progress over it: the server refuses it, and the log-in panel opens with the account's name
        // filled in, so the password alone takes the newer copy, as the README tells
        Play(how, server, second, Start);
        Assert.Equal(earned, Held(first));
        var reopened = Play(how, server, first, $"""
            wait 3
            tap UserLogin/UserName
            key tab
            type {Password}
            key enter
            frames 3
            store userPhone
            quit
            """);
        Assert.Contains("an older copy", server.Output);
        Assert.Contains($"userPhone = {Name}", reopened);
        Assert.Equal(upgraded, Held(first));
        // a third computer's log-in finds the second's progress too: the server kept it
        var third = Path.Combine(temp, "third");
        Play(how, server, third, Account("登录") + "\nquit\n");
        Assert.Equal(upgraded, Held(third));
    }

    [Fact]
    public void A_server_whose_certificate_this_computer_does_not_trust_is_never_sent_the_account()
    {
        if (!OperatingSystem.IsLinux()) return;
        var temp = Repo.TempDir();
        var how = Secure(temp, trusted: false);
        using var server = new ServerProcess(Path.Combine(temp, "accounts.db"), how.Urls, how.Server);
        var dir = Path.Combine(temp, "computer");
        Assert.Contains("userPhone = (absent)", Play(how, server, dir, Account("创建") + "\nquit\n"));
        Assert.DoesNotContain("create:", server.Output);
    }

    static JsonObject Json(string held) => (JsonObject)JsonNode.Parse(held)!;
    static int Diamonds(Dictionary<string, string> held) => int.Parse(held["masonry"]);
    static int Level(Dictionary<string, string> held) =>
        (int)JsonNode.Parse((string)Json(held["PayEquip"]).Single().Value!)!["level"]!;
}
