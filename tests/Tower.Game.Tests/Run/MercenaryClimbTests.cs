/*
 * Plays two long climbs frame by frame and checks what the mercenaries did on the way. Climb
 * drives the fight and calls back before each frame it advances; the callbacks gather tallies in
 * local variables, which are checked once the floor is reached. The climb with hired mercenaries
 * also copies its store at floor 45 and later starts a second battle from that copy. Seeds are
 * passed in because the outcome depends on how the fights go.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Run;

/// <summary>Climbs of 60 floors with mercenaries: hero 4 summoning his wolves and the stone guardian,
/// hero 1 with two hired mercenaries who train on the tenth floors; and a restart of each.</summary>
public class MercenaryClimbTests(ITestOutputHelper output)
{
    /// <summary>
    /// Leaves summoned units out, so the text depends on the hired ones alone, for example
    /// "mercenary1001:1 mercenary1002:3".
    /// </summary>
    static string Row() => string.Join(" ", OnScreen.Get<Hero>()!.Mercenaries().Where(m => m.Kind == MercenaryKind.Hired).Select(m => $"{m.Node.Name}:{m.Level}"));

    [Fact]
    public void Hero_4_summons_stacks_and_loses_his_wolves_on_a_climb_of_60_floors()
    {
        var store = GameHost.NewRun(4, 2);
        store.SetInt("plot", 9);
        store.SetInt("talent_level", 30);   // 群狼 (5), the guard (20), the stone guardian (30), and the wolf king (35) on the way
        store.SetString("talentSystem", """{"1401":{"automatic":1,"automatic_num":0},"1406":{"automatic":1,"automatic_num":0},"1408":{"automatic":1,"automatic_num":0},"1404":{"automatic":1,"automatic_num":0}}""");
        store.SetString("inheritId", "8");
        var host = GameHost.Battle(store, seed: 3);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        var seen = new HashSet<string>();
        int faded = 0;
        var fading = new HashSet<Mercenary>();
        Climb(host, store, 60, () =>
        {
            foreach (var m in OnScreen.Get<Hero>()!.Mercenaries())
            {
                // A stack is noted under a name of its own: two copies of mercenary1 give
                // "mercenary1X2", a single one plain "mercenary1".
                seen.Add(m.Node.Name + (m.Copies > 1 ? "X" + m.Copies : ""));
                // A fade can last several frames; Add returns true just the first time, so each
                // unit is counted once.
                if (m.Fading && fading.Add(m)) faded++;
            }
        });
        output.WriteLine($"hero 4: {host.Runtime.Time:F0} s; units seen: {string.Join(" ", seen.Order())}; faded {faded}");
        Assert.Empty(host.Runtime.LogLines);
        Assert.Contains("mercenary1", seen);
        Assert.Contains("mercenary1X2", seen);      // 群狼: a second wolf in the pack
        Assert.Contains("mercenary3", seen);        // the stone guardian
        // Matched by prefix, because a stacked unit would carry an X suffix. Starting from talent
        // level 30, the five levels still needed take 25 floors at one level per fifth floor.
        Assert.Contains(seen, s => s.StartsWith("mercenary2"));   // the wolf king, from talent level 35 on
        Assert.True(faded >= 1, "no summon fell and faded");
        Assert.Equal(0, OnScreen.Get<Hero>()!.MercenaryUpkeepPercent);   // summons cost no upkeep
    }

    [Fact]
    public void Hero_1s_hired_mercenaries_fight_train_on_tenth_floors_and_come_back_after_a_restart()
    {
        var store = GameHost.NewRun(1, 1);
        store.SetInt("plot", 9);
        store.SetInt("max_level_id", 2);
        store.SetInt("talent_level", 20);
        store.SetString("mercenary", """{"1001":{"lv":1,"exp":47,"event":1},"1002":{"lv":3,"exp":290,"event":1}}""");
        GameHost.SkipTowns(store);
        var host = GameHost.Battle(store, seed: 4);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.Equal("mercenary1001:1 mercenary1002:3", Row());
        var changes = new List<string>();
        string last = store.GetString("mercenary");
        int hitsTaken = 0, revivals = 0;
        var lives = new Dictionary<Mercenary, int>();
        var fallen = new HashSet<Mercenary>();
        MemoryStore? closed = null;
        string rowAtClose = "";
        Climb(host, store, 80, () =>
        {
            foreach (var m in OnScreen.Get<Hero>()!.Mercenaries())
            {
                // Life is compared with the previous frame, so a drop counts as one hit however
                // many blows landed in between.
                if (lives.TryGetValue(m, out int l) && m.Life < l) hitsTaken++;
                lives[m] = m.Life;
                // A unit enters the set while its LifeState is 2. Remove succeeds just on the
                // first frame after it has left that state, so each return counts as one revival.
                if (m.LifeState == 2) fallen.Add(m);
                else if (fallen.Remove(m)) revivals++;
            }
            string now = store.GetString("mercenary");
            if (now != last) changes.Add(store.GetInt("level_num") + ":" + now);
            last = now;
            if (closed == null && store.GetInt("level_num") == 45 && !host.Node("Scenes").ActiveSelf)
            {
                // Copied once, because the running climb goes on writing to its store up to floor
                // 80. The row is noted at the same moment, so the two belong together.
                closed = Copy(store);
                rowAtClose = Row();
            }
        });
        output.WriteLine($"hero 1: {host.Runtime.Time:F0} s; hits taken {hitsTaken}, revivals {revivals}; record changes:\n" + string.Join("\n", changes));
        Assert.Empty(host.Runtime.LogLines);
        Assert.True(hitsTaken > 20, "the mercenaries drew few of the enemy's hits: " + hitsTaken);
        // the record changes only at the kills of tenth floors (the floor reads one more by then)
        Assert.NotEmpty(changes);
        // A kill on floor 20 is noted as "21:" plus the record, and 21 % 10 is 1. The text is cut
        // at the first colon because the JSON after it has colons too.
        Assert.All(changes, c => Assert.Equal(1, int.Parse(c[..c.IndexOf(':')]) % 10));
        var record = Json.ParseObject(store.GetString("mercenary"))!;
        var tieshan = (JsonObject)record["1001"]!;
        var qingyu = (JsonObject)record["1002"]!;
        Assert.True(Json.Int(tieshan["lv"]) >= 2, "铁山 did not reach level 2: " + Json.Text(tieshan));
        // Experience alone is no proof, as it may be lower after a level gained: either the level
        // is above 3, or the experience at level 3 has passed 290.
        Assert.True(Json.Int(qingyu["lv"]) >= 3 && (Json.Int(qingyu["lv"]) > 3 || Json.Int(qingyu["exp"]) > 290), "青羽 did not train: " + Json.Text(qingyu));
        Assert.Equal(2 * Hero.Upkeep, OnScreen.Get<Hero>()!.MercenaryUpkeepPercent);

        // the game closed on floor 45 and opened again: the same mercenaries, at their levels, stand in the row
        Assert.NotNull(closed);
        // From here on OnScreen finds the new battle's hero, so Row describes the reopened run.
        // The other seed shows that the row comes from the store.
        var again = GameHost.Battle(closed!, seed: 5);
        Assert.Equal(rowAtClose, Row());
        Assert.All(OnScreen.Get<Hero>()!.Mercenaries(), m => Assert.Equal((1, m.MaxLife), (m.LifeState, m.Life)));
        Assert.Empty(again.Runtime.LogLines);
    }

    /// <summary>Fights on, answering events with yes, until the floor is reached; the hero must not fall.</summary>
    static void Climb(HeadlessHost host, MemoryStore store, int floor, Action eachFrame)
    {
        for (long frame = 0; store.GetInt("level_num") < floor; frame++)
        {
            var d = OnScreen.Get<GameScreen>()!;
            // Turns an endless wait into a failure that names the floor and whatever holds the
            // clock.
            Assert.True(frame < 500000, $"the climb is stuck on floor {store.GetInt("level_num")}: holds {string.Join(",", d.Holds)} stop {d.Clock}");
            // An open event is answered first; the callback is skipped until the panel has closed.
            if (host.Node("Scenes").ActiveSelf) { host.Tap("Scenes/ScenesGrid/ScenensButtonLeft"); continue; }
            Assert.False(host.Node("AD2").ActiveSelf || OnScreen.Get<Hero>()!.Ended, $"the hero fell on floor {store.GetInt("level_num")}");
            // Runs before the frame, so it sees what the previous one left behind. The state after
            // the last frame, which reaches the floor, is not passed to it.
            eachFrame();
            host.Frames(1);
        }
    }

    static MemoryStore Copy(MemoryStore from)
    {
        var to = new MemoryStore();
        foreach (var key in from.Keys)
            switch (from.KindOf(key))
            {
                // Each value is written back as the kind it was stored as, so that the copy reads
                // like the store it came from.
                case StoreValueKind.Int: to.SetInt(key, from.GetInt(key)); break;
                case StoreValueKind.Float: to.SetFloat(key, from.GetFloat(key)); break;
                default: to.SetString(key, from.GetString(key)); break;
            }
        return to;
    }
}
