using Tower.Engine.Storage;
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
        Assert.Equal("您当前还未创建账号", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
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
    }
}
