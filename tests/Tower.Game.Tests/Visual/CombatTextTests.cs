using Tower.Desktop.Rendering;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>A fight at X3 with a full party, from the content of extremes (the widest names, lives and
/// blows in the millions), looked at frame by frame with the text check: no floating number may cover
/// another text or an open panel in any frame.</summary>
public class CombatTextTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly Lazy<TextDrawer> Drawer = new(() => new TextDrawer(Repo.Content));

    static List<FloatingNumber> Numbers(Node root) => root.GetAllInChildren<FloatingNumber>().Where(n => !n.Node.IsDestroyed).ToList();

    [Fact]
    public void At_X3_with_a_full_party_no_floating_number_covers_a_text_or_a_panel_in_any_frame()
    {
        var host = TextFitTests.Open("Att", "full party");
        var root = host.Runtime.Screen!;
        var data = OnScreen.Get<GameScreen>()!;
        data.SetBattleSpeed(3);
        var hero = OnScreen.Get<Hero>()!;
        // every kind of number: criticals on the enemy, blocks and dodges on the hero
        hero.CriticalChance = 40;
        hero.BlockChance = 30;
        hero.DodgeChance = 30;
        var fit = new TextFit(Drawer.Value);
        var faults = new List<string>();
        var looks = new HashSet<NumberLook>();
        var units = new HashSet<Node>();
        int most = 0, seen = 0, twins = 0;
        var known = new HashSet<FloatingNumber>();
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            // the hero is struck now and then too, as when the row has fallen, and drinks
            if (frame % 25 == 0) hero.TakeDamage(hero.Attack, frame % 50 == 0 ? HitKind.Critical : HitKind.Normal);
            if (frame % 90 == 0) hero.Heal(10);
            host.Frames(1);
            var numbers = Numbers(root);
            most = Math.Max(most, numbers.Count);
            foreach (var n in numbers)
            {
                if (known.Add(n)) seen++;
                looks.Add(n.Kind);
                units.Add(n.Node.Parent!);
                if (n.Count > 1) twins++;
            }
            if (numbers.Count == 0) continue;
            foreach (var f in fit.Check(root, $"frame {frame}", floatingOnly: true))
                if (faults.Count < 20) faults.Add(f);
        }
        output.WriteLine($"{seen} numbers on {units.Count} units, at most {most} up at once, looks {string.Join(", ", looks)}, {twins} frames with a count");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // the fight was a real one: many numbers of several kinds, on the enemy, the hero and the row
        Assert.True(seen >= 40, $"only {seen} numbers came up");
        Assert.True(most >= 4, $"at most {most} numbers were up at once");
        Assert.True(looks.Count >= 4, $"only these looks came up: {string.Join(", ", looks)}");
        Assert.Contains(units, u => u.Get<Mercenary>() != null);
        Assert.Contains(units, u => u.Get<Hero>() != null);
    }
}
