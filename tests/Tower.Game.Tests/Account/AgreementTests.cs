using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Account;

public class AgreementTests
{
    [Fact]
    public void A_new_install_pages_through_the_policy_and_agrees()
    {
        var host = GameHost.Make(new MemoryStore());
        host.Start(TowerGame.FirstScreen);
        host.Frames(2);
        Assert.True(host.Node("Entry").ActiveSelf);
        host.TapText("阅读隐私政策");
        Assert.True(host.Node("Policy").ActiveSelf);
        Assert.Contains("无尽之塔", host.Node("Policy/Text").Label!.Text);
        var pages = new HashSet<string> { host.Node("Policy/Text").Label!.Text };
        for (int i = 0; i < 9; i++)
        {
            host.TapText("继续");
            pages.Add(host.Node("Policy/Text").Label!.Text);
        }
        Assert.Equal(10, pages.Count);
        Assert.Equal("同意协议", host.Node("Policy/Image/Go").FirstLabel()!.Text);
        Assert.DoesNotContain("{provider}", string.Join("", pages));
        host.TapText("同意协议");
        Assert.Equal("Home", host.Runtime.ScreenName);
        Assert.Equal("你还没有账号，请登录或创建一个", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
    }

    [Fact]
    public void A_device_with_an_identity_goes_straight_home()
    {
        var store = new MemoryStore();
        store.SetString("username", "AB12CD34");
        var host = GameHost.Make(store);
        host.Start(TowerGame.FirstScreen);
        host.Frames(1);
        Assert.Equal("Home", host.Runtime.ScreenName);
    }

    [Fact]
    public void Closing_the_policy_shows_the_way_back_to_it()
    {
        var host = GameHost.Make(new MemoryStore());
        host.Start(TowerGame.FirstScreen);
        host.Frames(2);
        host.TapText("阅读隐私政策");
        host.TapText("关闭");
        Assert.False(host.Node("Policy").ActiveSelf);
        Assert.True(host.Node("Entry/Ys").ActiveSelf);
        host.TapText("重新阅读");
        Assert.True(host.Node("Policy").ActiveSelf);
        Assert.Equal("继续", host.Node("Policy/Image/Go").FirstLabel()!.Text);

        // closed a second time, the way back is still there (the control that opened it hid itself)
        host.TapText("关闭");
        Assert.True(host.Node("Entry/Ys/Again").ActiveInHierarchy);
        host.TapText("重新阅读");
        Assert.True(host.Node("Policy").ActiveSelf);
    }

    /// <summary>The shipped content with one file missing (null) or replaced.</summary>
    sealed class ContentWith(string path, string? text) : IDataFolder
    {
        readonly FileDataFolder _shipped = new(Repo.Content);
        public string Root => _shipped.Root;
        public Task<string> ReadText(string p) => p != path ? _shipped.ReadText(p)
            : text == null ? Task.FromException<string>(new FileNotFoundException(p)) : Task.FromResult(text);
        public bool Exists(string p) => p == path ? text != null : _shipped.Exists(p);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>not found</html>")]
    [InlineData("{\"updated\":\"2024\"}")]
    [InlineData("{\"pages\":[]}")]
    [InlineData("{\"pages\":[\"第一页\",3]}")]
    [InlineData("{\"pages\":[\"\"]}")]
    public void A_missing_or_broken_policy_says_so_instead_of_leaving_a_new_player_stuck(string? text)
    {
        var host = new HeadlessHost(new MemoryStore(), new ContentWith("/Text/privacy.json", text), [TowerGame.Assembly], 1, new FixedLocalDate(GameHost.Today));
        host.Start(TowerGame.FirstScreen);
        host.Frames(2);
        var notice = host.Node("DataError");
        Assert.True(notice.ActiveSelf);
        Assert.Equal("以下游戏数据无法读取，请重新安装游戏：\n/Text/privacy.json", host.Node("DataError/Panel/Text").Label!.Text);

        // closed, the notice leaves the entry, which does not open an empty policy that could never be
        // agreed to but names the file again
        host.TapText("关闭");
        Assert.False(notice.ActiveSelf);
        host.TapText("阅读隐私政策");
        Assert.False(host.Node("Policy").ActiveSelf);
        Assert.True(notice.ActiveSelf);
    }

    [Theory]
    [InlineData("Protocol")]
    [InlineData("Home")]
    [InlineData("Att")]
    public void A_notice_of_what_could_not_be_read_stays_above_a_toast(string screen)
    {
        var host = GameHost.Make(screen == TowerGame.FirstScreen ? new MemoryStore() : GameHost.NewRun());
        host.Start(screen);
        host.Frames(1);
        var root = host.Runtime.Screen!;
        NoticePanel.Show(root.Find("DataError")!, "测试");
        OnScreen.Get<Toasts>()!.Show("一条提示");
        host.Frames(2);
        var shown = root.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal("DataError", shown[^1].Name);
        Assert.True(root.Find("Prompt")!.ActiveSelf);
    }
}
