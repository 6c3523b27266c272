using Tower.Game.Core;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class RunMenuTests
{
    [Fact]
    public void The_speed_button_steps_through_x2_x3_pause_and_back_without_touching_the_hold()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => AttData.Instance!.roleover == 1 && AttData.Instance.stop == 1, 5));
        var data = AttData.Instance!;
        Assert.Equal("X1", host.Node("Top/Speed/Text").Label!.Text);
        var seen = new List<(int, string)>();
        for (int i = 0; i < 4; i++)
        {
            host.Tap("Top/Speed");
            seen.Add((data.quicken, host.Node("Top/Speed/Text").Label!.Text));
            Assert.Equal(1, data.stop);
        }
        Assert.Equal([(2, "X2"), (3, "X3"), (0, "暂停"), (1, "X1")], seen);
    }

    [Fact]
    public void At_pause_the_battle_clock_stands_still_and_a_held_battle_stays_held()
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        Assert.True(host.RunUntil(() => AttData.Instance!.roleover == 1 && AttData.Instance.stop == 1, 5));
        for (int i = 0; i < 3; i++) host.Tap("Top/Speed");       // 暂停
        var hero = Tower.Game.Battle.Role.Instance!;
        float t = hero.time_spe;
        host.Seconds(3);
        Assert.Equal(t, hero.time_spe);

        AttData.Instance!.stop = 2;
        host.Tap("Top/Speed");                                    // X1 again, still held
        Assert.Equal(2, AttData.Instance.stop);
    }
}
