using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>What the battle screen shows of a blow, and the place it is fought in.</summary>
public class HitFeedbackTests
{
    [Fact]
    public void A_struck_enemy_and_hero_flash_warm_for_a_moment_and_their_names_keep_their_colour()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Held);                       // held: no blow but ours lands
        var enemy = OnScreen.Get<Enemy>()!;
        var name = enemy.NameText!.Label!;
        var nameColour = name.Colour;
        var enemyPicture = host.Node("Enemy/EnemyImage").Image!;
        var heroPicture = host.Node("Role/RoleImage").Image!;

        enemy.TakeDamage(1, HitKind.Normal, 0);
        OnScreen.Get<Hero>()!.TakeDamage(1, HitKind.Normal);
        Assert.Equal(FloatingText.HitTint, enemyPicture.Colour);
        Assert.Equal(FloatingText.HitTint, heroPicture.Colour);
        Assert.Equal(nameColour, name.Colour);
        // light enough that the figure stays itself: no channel is put out
        Assert.All(new[] { FloatingText.HitTint.R, FloatingText.HitTint.G, FloatingText.HitTint.B }, c => Assert.InRange(c, 0.3f, 1f));

        host.Seconds(0.35);
        Assert.Equal(FloatingText.White, enemyPicture.Colour);
        Assert.Equal(FloatingText.White, heroPicture.Colour);
    }

    static (HeadlessHost Host, Enemy Enemy) HeldBattle(int quicken)
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Held);                       // held: no blow but ours lands
        OnScreen.Get<GameScreen>().SetBattleSpeed(quicken);
        var enemy = OnScreen.Get<Enemy>()!;
        enemy.Life = enemy.MaxLife = 1_000_000;
        return (host, enemy);
    }

    static List<Node> Numbers(Enemy enemy) =>
        enemy.Node.Children.Where(c => !c.IsDestroyed && c.Get<FloatingNumber>() != null).ToList();

    static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { W: > 0, H: > 0 };

    [Fact]
    public void At_X3_many_blows_stack_their_numbers_apart_under_the_enemy_name_and_over_its_bars()
    {
        var (host, enemy) = HeldBattle(3);
        string[] others = ["Enemy/Name", "Enemy/LifeBar/Text", "Enemy/Stats/AttCaption", "Enemy/Stats/AttValue", "Enemy/Stats/DefCaption", "Enemy/Stats/DefValue"];
        var fixedRects = others.Select(p => (p, host.Node(p).WorldRect)).ToList();
        int most = 0;
        void Check(string when)
        {
            var numbers = Numbers(enemy);
            most = Math.Max(most, numbers.Count);
            for (int i = 0; i < numbers.Count; i++)
            {
                var r = numbers[i].WorldRect;
                foreach (var (path, f) in fixedRects) Assert.False(Overlap(r, f), $"{when}: \"{numbers[i].Label!.Text}\" at {r} is over {path}");
                for (int j = i + 1; j < numbers.Count; j++)
                    Assert.False(Overlap(r, numbers[j].WorldRect), $"{when}: two numbers at {r} and {numbers[j].WorldRect}");
            }
        }

        // a burst in one frame: each new number starts above the one before
        var burst = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            enemy.TakeDamage(5 + i, i == 1 ? HitKind.Critical : HitKind.Normal, 0);
            burst.Add(Numbers(enemy).Last());
            Check("burst " + i);
        }
        Assert.True(burst[0].WorldRect.Y > burst[1].WorldRect.Y && burst[1].WorldRect.Y > burst[2].WorldRect.Y);

        // then blows as fast as a sped-up fight with mercenaries and skills lands them, bursts among them
        for (int frame = 0; frame < 180; frame++)
        {
            int hits = frame % 20 == 0 ? 5 : frame % 3 == 0 ? 1 : 0;
            for (int i = 0; i < hits; i++)
            {
                enemy.TakeDamage(7, frame % 2 == 1 ? HitKind.Critical : HitKind.Normal, 0);
                Check($"frame {frame}, hit {i}");
            }
            host.Frames(1);
            Check($"after frame {frame}");
        }
        Assert.True(most >= 3, $"at most {most} numbers were up at once");
        // every one of them is gone within its short life once the blows stop
        host.Seconds(FloatingNumber.Life / 3 + 0.05);
        Assert.Empty(Numbers(enemy));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_floating_number_rises_and_goes_with_the_battle_speed(int quicken)
    {
        var (host, enemy) = HeldBattle(quicken);
        enemy.TakeDamage(5, HitKind.Normal, 0);
        var number = Numbers(enemy).Single();
        float y0 = number.WorldRect.Y;
        host.Seconds(0.5 / quicken);
        Assert.Equal(y0 - 50, number.WorldRect.Y, 0);         // the same way at any speed, quicker
        Assert.False(number.IsDestroyed);
        host.Seconds(0.35 / quicken);
        Assert.True(number.IsDestroyed);
    }

    [Fact]
    public void The_same_blow_again_at_once_is_counted_on_its_number_and_another_takes_its_own_lane()
    {
        var (host, enemy) = HeldBattle(3);
        enemy.TakeDamage(7, HitKind.Normal, 0);
        host.Frames(1);
        enemy.TakeDamage(7, HitKind.Normal, 0);
        enemy.TakeDamage(7, HitKind.Normal, 0);
        host.Frames(2);
        var counted = Numbers(enemy).Single();
        Assert.Equal("-7 ×3", counted.Label!.Text);
        // another number stands apart, and so does the same one as a critical
        enemy.TakeDamage(8, HitKind.Normal, 0);
        host.Frames(1);
        Assert.Equal(["-7 ×3", "-8"], Numbers(enemy).Select(n => n.Label!.Text));
        enemy.TakeDamage(7, HitKind.Critical, 0);
        Assert.Equal("-7", Numbers(enemy).Last().Label!.Text);
        Assert.DoesNotContain(Numbers(enemy), n => n.Label!.Text == "-7 ×4");
        // past the short window the same blow gets a number of its own
        host.Seconds(1);
        Assert.Empty(Numbers(enemy));
        enemy.TakeDamage(9, HitKind.Normal, 0);
        host.Seconds(FloatingNumber.MergeWindow / 3 + 0.05);
        enemy.TakeDamage(9, HitKind.Normal, 0);
        Assert.Equal(["-9", "-9"], Numbers(enemy).Select(n => n.Label!.Text));
    }

    [Fact]
    public void With_many_numbers_up_on_a_unit_each_fades_and_goes_sooner()
    {
        float LifeOfFirst(int others)
        {
            var (host, enemy) = HeldBattle(1);
            enemy.TakeDamage(1, HitKind.Normal, 0);
            var first = Numbers(enemy).Single();
            for (int i = 0; i < others; i++) enemy.TakeDamage(10 + i, HitKind.Normal, 0);
            int frames = 0;
            while (!first.IsDestroyed && frames < 600) { host.Frames(1); frames++; }
            return frames / 60f;
        }
        float alone = LifeOfFirst(0), crowded = LifeOfFirst(3);
        Assert.InRange(alone, FloatingNumber.Life - 0.05f, FloatingNumber.Life + 0.05f);
        Assert.True(crowded < alone * 0.75f, $"crowded it lived {crowded:0.00} s, alone {alone:0.00} s");
    }

    [Fact]
    public void Each_kind_of_number_has_its_own_colour_and_a_critical_is_the_biggest()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        var unit = host.Node("Role");
        var looks = Enum.GetValues<NumberLook>();
        var shown = looks.Select(look =>
        {
            var label = FloatingText.Spawn(host.Runtime.Layouts.Get("Att/AttText"), unit, host.Node("Role/TextPosition"), 5, 0)!;
            FloatingText.Look(label, look, "1", unit);
            return (look, label.Colour, label.Size);
        }).ToList();
        Assert.Equal(looks.Length, shown.Select(s => s.Colour).Distinct().Count());
        Assert.Equal(NumberLook.Critical, shown.MaxBy(s => s.Size).look);
    }

    [Theory]
    [InlineData(1, "Img/battle/1")]
    [InlineData(12, "Img/battle/3")]
    [InlineData(30, "Img/battle/6")]
    public void The_battle_screen_shows_the_place_of_its_stage(int stage, string picture)
    {
        var host = GameHost.Make(GameHost.NewRun(stage: stage));
        host.Start("Att");
        host.Frames(2);
        Assert.Equal(picture, host.Node("Backdrop").Image!.Picture);
    }
}
