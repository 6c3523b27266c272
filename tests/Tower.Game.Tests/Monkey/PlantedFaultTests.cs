using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Monkey;

/// <summary>
/// Each watcher catches a small fault planted in the real game, soon, and reports it once with the
/// screen and the monkey's last actions; a soft-lock like the declined floor event's (the floor's enemy
/// beaten, the floor never changing) is found within minutes of game time.
/// </summary>
public class PlantedFaultTests
{
    /// <summary>A control that throws when tapped.</summary>
    sealed class ThrowingButton : Component
    {
        public override void OnTap() => throw new InvalidOperationException("planted fault");
    }

    /// <summary>A per-frame call that starts throwing after a while.</summary>
    sealed class ThrowingUpdate : Component
    {
        float _elapsed;
        public override void Update(float dt) { if ((_elapsed += dt) > 5) throw new FormatException("planted fault"); }
    }

    /// <summary>What the declined floor event used to leave: the floor's enemy at 0 life, and no floor change.</summary>
    sealed class HeldFloor : Component
    {
        bool _done;
        public override void Update(float dt)
        {
            if (_done || Runtime.Store.GetInt("level_num") < 3 || OnScreen.Get<Enemy>() is not { Life: > 0 } enemy) return;
            enemy.Life = 0;
            _done = true;
        }
    }

    /// <summary>The hero's life readout shown below 0 once (the first time it is shown after a few seconds).</summary>
    sealed class NegativeLife : Component
    {
        float _elapsed;
        bool _done;
        public override void Update(float dt)
        {
            if (_done || (_elapsed += dt) < 6 || Runtime.Screen?.Find("Role/LifeBar/Text") is not { Label: { } label } node || !node.ActiveInHierarchy) return;
            label.Text = "-5/" + label.Text.Split('/').Last();
            _done = true;
        }
    }

    /// <summary>A store change made after some seconds, once (as soon as it can be made) or every second.</summary>
    abstract class Later : Component
    {
        float _elapsed;
        bool _done;
        protected virtual bool Repeats => false;
        /// <summary>False when the change cannot be made yet.</summary>
        protected abstract bool Change(IStore store);
        public override void Update(float dt)
        {
            if (_done || (_elapsed += dt) < 8 || !Change(Runtime.Store)) return;
            if (Repeats) _elapsed = 7; else _done = true;
        }
    }

    sealed class DropsKey : Later { protected override bool Change(IStore s) { s.DeleteKey("system"); return true; } }
    sealed class BreaksKey : Later { protected override bool Change(IStore s) { s.SetString("talentSystem", "{\"1001\":"); return true; } }
    sealed class BreaksRunMarker : Later { protected override bool Change(IStore s) { s.SetInt("ispay", 3); return true; } }
    sealed class LeaksDiamonds : Later
    {
        protected override bool Repeats => true;
        protected override bool Change(IStore s) { s.SetInt("masonry", s.GetInt("masonry") - 1); return true; }
    }
    sealed class DropsFloor : Later
    {
        protected override bool Change(IStore s)
        {
            if (s.GetInt("level_num") < 3 || s.GetInt("ispay") != 1) return false;
            s.SetInt("level_num", s.GetInt("level_num") - 2);
            return true;
        }
    }

    /// <summary>A save whose writes of the floor never reach its file: gone after a restart.</summary>
    sealed class ForgetfulStore(SqliteStore file) : IStore, IDisposable
    {
        readonly Dictionary<string, long> _kept = new();
        public long GetInt(string key) => _kept.TryGetValue(key, out var v) ? v : file.GetInt(key);
        public double GetFloat(string key) => file.GetFloat(key);
        public string GetString(string key) => file.GetString(key);
        public void SetInt(string key, long value) { if (key == "level_num") _kept[key] = value; else file.SetInt(key, value); }
        public void SetFloat(string key, double value) => file.SetFloat(key, value);
        public void SetString(string key, string value) => file.SetString(key, value);
        public bool HasKey(string key) => _kept.ContainsKey(key) || file.HasKey(key);
        public StoreValueKind? KindOf(string key) => _kept.ContainsKey(key) ? StoreValueKind.Int : file.KindOf(key);
        public void DeleteKey(string key) { _kept.Remove(key); file.DeleteKey(key); }
        public void DeleteAll() { _kept.Clear(); file.DeleteAll(); }
        public IReadOnlyCollection<string> Keys => file.Keys.Union(_kept.Keys).ToArray();
        public void Dispose() => file.Dispose();
    }

    sealed record Case(string Screen, Action<IStore> Store, Action<GameRuntime> Plant, string Kind, string Title,
        double Within = 600, bool Kill = false, Func<string, IStore>? Open = null);

    static readonly Rect Corner = new(0, 0, 160, 100);

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["a tap that throws"] = new("Home", MonkeyFixture.Account, MonkeyFixture.Plant<ThrowingButton>("Home", Corner),
            "error", "ThrowingButton at /Home/Plant (OnTap): InvalidOperationException: planted fault"),
        ["a per-frame call that throws"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<ThrowingUpdate>("Att"),
            "error", "ThrowingUpdate at /Att/Plant (Update): FormatException: planted fault", Within: 10),
        ["a held floor never released"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<HeldFloor>("Att"),
            "stall", "the floor has not changed for 120 s", Within: 600),
        ["a negative life"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<NegativeLife>("Att"),
            "store", "a negative life or readout is shown", Within: 10),
        ["a dropped JSON key"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<DropsKey>("Att"),
            "store", "stored \"system\" was dropped", Within: 10),
        ["a JSON key that does not parse"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<BreaksKey>("Att"),
            "store", "stored \"talentSystem\" does not parse as a JSON object", Within: 10),
        ["a run marker that is neither 1 nor 2"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<BreaksRunMarker>("Att"),
            "store", "stored \"ispay\" is 3", Within: 10),
        ["diamonds that leak"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<LeaksDiamonds>("Att"),
            "store", "the diamonds fell without a purchase", Within: 20),
        ["a floor that falls"] = new("Att", MonkeyFixture.Run, MonkeyFixture.Plant<DropsFloor>("Att"),
            "store", "the floor fell while the run went on", Within: 120),
        ["a save that forgets the floor"] = new("Att", MonkeyFixture.Run, _ => { }, "restart",
            "the save did not hold across a restart", Within: 600, Kill: true, Open: path => new ForgetfulStore(new SqliteStore(path))),
    };

    public static TheoryData<string> Faults => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_found_soon_and_reported_with_its_context(string fault)
    {
        var c = Cases[fault];
        var report = MonkeyFixture.Play(1, 1800, c.Screen, c.Kill, c.Store, c.Plant, stopAtFirst: true, open: c.Open);
        var text = MonkeyFixture.Text(report);
        var found = Assert.Single(report.Findings);
        Assert.Equal(c.Kind, found.Kind);
        Assert.Contains(c.Title, found.Title);
        Assert.True(found.GameTime < c.Within, text);
        Assert.Equal(c.Screen, found.Screen);
        Assert.NotEmpty(found.LastActions);
        Assert.Contains($"[{c.Kind}] ×1 ", text);
        Assert.True(report.FoundSomething);
    }

    /// <summary>The soft-lock the declined floor event used to leave, planted into the real game and
    /// played from a fresh save: the monkey has to make an account and start a run first.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_declined_event_soft_lock_is_found_within_minutes_of_game_time(int seed)
    {
        var report = MonkeyFixture.Play(seed, 1800, "Home", plant: MonkeyFixture.Plant<HeldFloor>("Att"), stopAtFirst: true);
        var found = Assert.Single(report.Findings);
        Assert.Equal("stall", found.Kind);
        // the first battle of a fresh save opens on the introduction, which the monkey taps through first
        Assert.True(found.GameTime < 720, MonkeyFixture.Text(report));
    }

    [Fact]
    public void A_screen_with_nothing_to_tap_and_nothing_changing_is_stuck()
    {
        var cover = MonkeyFixture.Plant<Cover>("Home", new Rect(0, 0, 720, 1280), blocks: true);
        var report = MonkeyFixture.Play(2, 300, "Home", store: MonkeyFixture.Account, plant: cover, stopAtFirst: true);
        var found = Assert.Single(report.Findings);
        Assert.Equal("stuck", found.Kind);
        Assert.Equal("nothing on \"Home\" can be tapped and nothing shown has changed for 60 s of game time", found.Title);
        Assert.InRange(found.GameTime, 60, 120);   // 60 s after the home screen last changed under the cover
    }

    /// <summary>A cover over the whole screen with nothing on it.</summary>
    sealed class Cover : Component { }
}
