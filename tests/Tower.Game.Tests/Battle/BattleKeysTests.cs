/*
 * Drives the fight through the same entry points the keyboard uses and reads the node tree to see
 * what happened. Fight opens a battle on a fresh run, and Key sends one character, lets two frames
 * pass and hands back whether the runtime took it. The first test walks through the controls in
 * one continuous battle, so its steps depend on the panels the earlier ones closed. The second
 * compares the key labels drawn on the controls with the keys the first one presses.
 */
using Tower.Engine.Hosting;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Potions;
using Tower.Game.Battle.Skills;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>The fight plays from the keyboard: each key presses its control, as a tap does, only while
/// no panel is open over the fight, and each control shows its key.</summary>
public class BattleKeysTests
{
    static HeadlessHost Fight()
    {
        var store = GameHost.NewRun();
        // no lesson in the way of what is looked at
        store.SetString("lessons", """{"cast":1,"town":1,"item":1,"death":1}""");
        return GameHost.Battle(store);
    }

    /// <summary>
    /// The frames run after the press, so a caller can check fills, texts and panels straight away;
    /// the result says whether some control accepted the key.
    /// </summary>
    static bool Key(HeadlessHost host, char key)
    {
        bool taken = host.Runtime.PressKey(key);
        host.Frames(2);
        return taken;
    }

    [Fact]
    public void Each_key_presses_its_control()
    {
        var host = Fight();
        var skills = host.Node("Role/Bottom/BottomSkill").Children.Select(c => c.Get<HeroSkill>()).OfType<HeroSkill>().ToList();
        // Energy is set by hand so that the cast does not hang on what a new run starts with.
        OnScreen.Get<Hero>()!.Energy = 100;
        Assert.True(Key(host, '1'));
        Assert.True(skills[0].Fill > 0, "1 did not cast the first skill");
        // The digit just past the row: with four skills this is '5'.
        Assert.False(Key(host, (char)('1' + skills.Count)), "a key past the last skill pressed something");

        var potion = host.Node("Role/Potion").Get<PotionButton>()!;
        potion.PotionsInHand = 3;
        // Half life gives the potion something to heal; the stock of 3 must then drop to 2.
        OnScreen.Get<Hero>().Life = OnScreen.Get<Hero>().MaxLife / 2;
        Assert.True(Key(host, 'q'));
        Assert.Equal(2, potion.PotionsInHand);

        Assert.True(Key(host, ' '));
        Assert.Equal("X2", host.Node("Top/Speed/Text").Label!.Text);

        Assert.True(Key(host, 'b'));
        Assert.True(host.Node("Role/Bottom/EquipList").ActiveSelf);
        Assert.True(Key(host, 'b'));
        Assert.False(host.Node("Role/Bottom/EquipList").ActiveSelf);

        Assert.True(Key(host, 't'));
        Assert.True(host.Node("Talents/Panel").ActiveSelf);
        // a panel over the fight takes no fight key; Esc closes it
        Assert.False(Key(host, 'm'));
        Assert.True(host.Runtime.Cancel());
        host.Frames(2);
        Assert.True(Key(host, 'm'));
        Assert.True(host.Node("Menu").ActiveSelf);
        // The menu opened by 'm' is still up, so the digit that cast a skill earlier is now
        // refused.
        Assert.False(Key(host, '1'));
    }

    [Fact]
    public void Every_control_shows_its_key_and_the_skill_places_are_numbered()
    {
        var host = Fight();
        host.Seconds(0.5);
        var places = host.Node("Role/Bottom/BottomSkill").Children.Where(c => c.Get<HeroSkill>() != null).ToList();
        Assert.NotEmpty(places);
        // Digit keys end at 9, so a tenth place would have no number to check; index 0 shows "1".
        for (int i = 0; i < places.Count && i < 9; i++)
        {
            Assert.True(places[i].Find("Key")!.ActiveSelf);
            Assert.Equal((i + 1).ToString(), places[i].Find("Key/Text")!.Label!.Text);
        }
        foreach (var (control, key) in new[] { ("Role/Potion", "Q"), ("Top/Speed", "空格"), ("Role/Bottom/BagTab", "B"), ("TalentOpen", "T"), ("Top/MenuOpen", "M") })
            Assert.Equal(key, host.Node(control + "/Key/Text").Label!.Text);
    }
}
