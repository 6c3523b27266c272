using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Battle;

public class MessageTests
{
    [Fact]
    public void Two_toasts_two_seconds_apart_share_the_node_and_the_first_timer_hides_it()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        var toasts = OnScreen.Get<Toasts>()!;
        toasts.Show("金币不足");
        host.Seconds(2);
        toasts.Show("钻石不足");
        var prompt = host.Node("Prompt");
        Assert.Equal("钻石不足", prompt.FirstLabel()!.Text);
        host.Seconds(0.95);             // frames are 1/60 s: this ends just before the third second
        Assert.True(prompt.ActiveSelf);
        host.Seconds(0.1);
        Assert.False(prompt.ActiveSelf);
    }

    [Fact]
    public void Floating_texts_rise_and_vanish_in_real_time_while_the_battle_is_paused()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Held);
        OnScreen.Get<GameScreen>().SetBattleSpeed(0);
        OnScreen.Get<Hero>()!.Heal(5);
        var text = OnScreen.Get<Hero>().Node.Children.Last(c => c.Get<FloatingNumber>() != null);
        float y0 = text.WorldRect.Y;
        host.Seconds(0.5);
        Assert.Equal(y0 - 50, text.WorldRect.Y, 0);
        host.Seconds(0.35);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void Widths_of_images_and_labels()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        var image = host.Node("Role/RoleImage");
        Display.SetWidth(image, 123);
        Assert.Equal(123, image.Rect.W);
        Display.SetTextWidth(image, 50);   // no label: nothing changes
        Assert.Equal(123, image.Rect.W);
        var label = host.Node("Top/Floor");
        Display.SetTextWidth(label, 77);
        Assert.Equal(77, label.Rect.W);
    }
}
