using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Core;

/// <summary>The achievement counters kept parsed by the floor controller: the same key, the same text,
/// parsed again only when someone else changed the key.</summary>
public class ParsedKeyTests
{
    sealed class CountingStore(IStore inner) : IStore
    {
        public int StringWrites;
        public long GetInt(string key) => inner.GetInt(key);
        public double GetFloat(string key) => inner.GetFloat(key);
        public string GetString(string key) => inner.GetString(key);
        public void SetInt(string key, long value) => inner.SetInt(key, value);
        public void SetFloat(string key, double value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) { StringWrites++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public StoreValueKind? KindOf(string key) => inner.KindOf(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => inner.Keys;
    }

    [Fact]
    public void The_kept_counters_follow_the_store_and_are_written_in_the_keys_own_format()
    {
        var store = new CountingStore(new MemoryStore());
        GameHost.Make(store); // the runtime the keys write through
        var kept = new ParsedKey(StoreKeys.Achievements);

        // absent: the initial record, written on the first change
        var a = kept.Get(AchievementCounters.Initial);
        AchievementCounters.Add(a, "level_num", 1);
        kept.Put(a);
        Assert.Equal(Json.Text(a), store.GetString("Achievement"));
        Assert.Equal(1, AchievementCounters.Counter(StoreKeys.Achievements.Read(), "level_num"));

        // unchanged in the store: the same object, not a fresh parse; an unchanged text is not rewritten
        var again = kept.Get(AchievementCounters.Initial);
        Assert.Same(a, again);
        int writes = store.StringWrites;
        kept.Put(again);
        Assert.Equal(writes, store.StringWrites);

        // written by someone else (a settlement, a cloud download): parsed afresh
        var other = AchievementCounters.Initial();
        AchievementCounters.SetCounter(other, "level_num", 40);
        StoreKeys.Achievements.Write(other);
        var fresh = kept.Get(AchievementCounters.Initial);
        Assert.NotSame(a, fresh);
        Assert.Equal(40, AchievementCounters.Counter(fresh, "level_num"));

        // an action abandoned between taking and handing back leaves no changed copy behind
        AchievementCounters.Add(fresh, "level_num", 1000);
        Assert.Equal(40, AchievementCounters.Counter(kept.Get(AchievementCounters.Initial), "level_num"));

        // a stored text that does not parse still abandons the action that reads it
        StoreKeys.Achievements.Text = "{broken";
        Assert.ThrowsAny<Exception>(() => kept.Get(AchievementCounters.Initial));
    }
}
