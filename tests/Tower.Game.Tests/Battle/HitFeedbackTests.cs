using Tower.Game.Battle;
using Tower.Game.Core;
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
        Assert.True(host.RunUntil(() => AttData.Instance!.roleover == 1, 5));
        AttData.Instance!.stop = 2;                       // held: no blow but ours lands
        var enemy = Enemy.Instance!;
        var name = enemy.nameText!.Label!;
        var nameColour = name.Colour;
        var enemyPicture = host.Node("Enemy/EnemyImage").Image!;
        var heroPicture = host.Node("Role/RoleImage").Image!;

        enemy.DealDamage(1, 1, 0);
        Role.Instance!.DealDamage(1, 1);
        Assert.Equal(FloatingText.HitTint, enemyPicture.Colour);
        Assert.Equal(FloatingText.HitTint, heroPicture.Colour);
        Assert.Equal(nameColour, name.Colour);
        // light enough that the figure stays itself: no channel is put out
        Assert.All(new[] { FloatingText.HitTint.R, FloatingText.HitTint.G, FloatingText.HitTint.B }, c => Assert.InRange(c, 0.3f, 1f));

        host.Seconds(0.35);
        Assert.Equal(FloatingText.White, enemyPicture.Colour);
        Assert.Equal(FloatingText.White, heroPicture.Colour);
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
