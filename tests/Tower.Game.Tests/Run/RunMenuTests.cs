using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class RunMenuTests
{
    [Fact]
    public void The_speed_button_steps_through_x2_x3_pause_and_back_without_touching_the_hold()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().Clock == BattleClock.Running, 5));
        var data = OnScreen.Get<GameScreen>()!;
        Assert.Equal("X1", host.Node("Top/Speed/Text").Label!.Text);
        var seen = new List<(int, string)>();
        for (int i = 0; i < 4; i++)
        {
            host.Tap("Top/Speed");
            seen.Add((data.BattleSpeed, host.Node("Top/Speed/Text").Label!.Text));
            Assert.Equal(BattleClock.Running, data.Clock);
        }
        Assert.Equal([(2, "X2"), (3, "X3"), (0, "暂停"), (1, "X1")], seen);
    }

    [Fact]
    public void At_pause_the_battle_clock_stands_still_and_a_held_battle_stays_held()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().Clock == BattleClock.Running, 5));
        for (int i = 0; i < 3; i++) host.Tap("Top/Speed");       // 暂停
        var hero = OnScreen.Get<Hero>()!;
        float t = hero.AttackTimer;
        host.Seconds(3);
        Assert.Equal(t, hero.AttackTimer);

        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Held);
        host.Tap("Top/Speed");                                    // X1 again, still held
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
    }
}

public class RunMenuPanelTests
{
    const string Card = "Menu/System/";

    static Tower.Engine.Hosting.HeadlessHost Battle(Action<Tower.Engine.Storage.MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        prepare?.Invoke(store);
        return GameHost.Battle(store);
    }

    static string Picture(Tower.Engine.Hosting.HeadlessHost h, string path) => h.Node(Card + path).Image!.Picture;

    [Fact]
    public void A_fresh_install_shows_threshold_label_1_and_limit_label_0_both_off_and_holds_the_battle()
    {
        var h = Battle();
        h.Tap("Top/MenuOpen");
        Assert.True(h.Node("Menu").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.False(OnScreen.Get<Hero>()!.Node.ActiveSelf);
        Assert.Equal("生命低于50%", h.Node(Card + "Medicament/MedicamentText").Label!.Text);
        Assert.Equal("普通", h.Node(Card + "Equip/EquipText").Label!.Text);
        foreach (var s in new[] { "Medicament/Rbtn", "Equip/Rbtn", "Event/Scentbtn", "Shop/Shopbtn", "Suspend/Zt" })
            Assert.Equal("Img/kgt/0", Picture(h, s));
        h.Tap(Card + "Close");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.True(OnScreen.Get<Hero>().Node.ActiveSelf);
    }

    [Fact]
    public void The_arrows_keep_num_in_0_to_3_and_every_change_is_stored_in_order()
    {
        var h = Battle();
        h.Tap("Top/MenuOpen");
        for (int i = 0; i < 6; i++) h.Tap(Card + "Medicament/Right");
        Assert.Equal("生命低于100%", h.Node(Card + "Medicament/MedicamentText").Label!.Text);
        for (int i = 0; i < 6; i++) h.Tap(Card + "Equip/Left");
        h.Tap(Card + "Equip/Right");
        h.Tap(Card + "Equip/Right");
        var limit = h.Node(Card + "Equip/EquipText").Label!;
        Assert.Equal(("精良及以下", Tower.Game.Run.Equipment.ItemText.QualityColour(3)!.Value), (limit.Text, limit.Colour));
        foreach (var s in new[] { "Medicament/Rbtn", "Equip/Rbtn", "Event/Scentbtn", "Shop/Shopbtn", "Suspend/Zt" }) h.Tap(Card + s);
        h.Tap(Card + "Shop/Shopbtn");                                  // and off again
        Assert.Equal("Img/kgt/1", Picture(h, "Medicament/Rbtn"));
        Assert.Equal("Img/kgt/0", Picture(h, "Shop/Shopbtn"));
        Assert.Equal("{\"medicament\":\"{\\\"num\\\":3,\\\"isopen\\\":1}\",\"equip\":\"{\\\"num\\\":2,\\\"isopen\\\":1}\",\"shop\":0,\"event\":1,\"suspend\":1}",
            h.Runtime.Store.GetString("system"));
    }

    [Fact]
    public void Declining_the_settle_dialog_goes_back_to_the_open_menu_with_the_battle_held_and_yes_settles()
    {
        var h = Battle();
        h.Tap("Top/MenuOpen");
        h.Tap(Card + "Settle");
        Assert.False(h.Node("Menu").ActiveSelf);
        Assert.Equal("是否结束当前关卡并结算？", h.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        h.Tap("Scenes/ScenesGrid/ScenensButtonRight");
        Assert.True(h.Node("Menu").ActiveSelf);
        Assert.False(h.Node("Scenes").ActiveSelf);
        h.Seconds(2);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);

        h.Tap(Card + "Settle");
        h.Tap("Scenes/ScenesGrid/ScenensButtonLeft");
        Assert.True(OnScreen.Get<Hero>()!.Ended);
        Assert.True(h.Node("gameover").ActiveSelf);
        Assert.False(h.Node("Menu").ActiveSelf);
    }

    [Fact]
    public void Closing_the_menu_over_another_overlay_keeps_the_battle_held_and_the_hero_hidden()
    {
        var h = Battle();
        h.Tap("Top/MenuOpen");
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Event);
        h.Tap(Card + "Close");
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        Assert.False(OnScreen.Get<Hero>()!.Node.ActiveSelf);
        OnScreen.Get<GameScreen>().Release(GameScreen.Overlay.Event);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }
}
