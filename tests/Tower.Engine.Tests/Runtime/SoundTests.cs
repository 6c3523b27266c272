using Tower.Engine.Audio;

namespace Tower.Engine.Tests.Runtime;

/// <summary>The sound board: the per-frame cap on new effects and who wins it, the variation between
/// repeats, muting and volumes, the music's cross-fade, a failing device, and the sounds of taps and
/// opened panels through the runtime.</summary>
[Collection("Journal")]
public class SoundTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Button", "rect": [0, 0, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "b" } } ] },
          { "name": "Plain", "rect": [0, 120, 200, 100] },
          { "name": "Panel", "rect": [0, 300, 720, 400], "block": true, "active": false },
          { "name": "Group", "rect": [0, 800, 720, 100], "active": false },
          { "name": "Shown", "template": "Hidden", "active": true } ] }
        """), ("Popup", """{ "name": "Popup", "rect": [0, 0, 300, 300], "block": true }"""),
        ("Hidden", """{ "name": "Hidden", "rect": [400, 1000, 300, 200], "block": true, "active": false }"""));

    public void Dispose() => _content.Dispose();

    sealed class Device : ISoundDevice
    {
        public readonly List<SoundStart> Effects = new();
        public readonly List<(string Track, float Volume)> Music = new();
        public bool Fail;
        public int Updates;
        public void PlayEffect(string name, float volume, float pitch)
        {
            if (Fail) throw new IOException("device gone");
            Effects.Add(new SoundStart(name, volume, pitch));
        }
        void ISoundDevice.Music(string track, float volume) => Music.Add((track, volume));
        public void Update() => Updates++;
    }

    [Fact]
    public void Only_the_loudest_few_start_in_a_frame_each_once_and_the_rest_are_dropped()
    {
        var device = new Device();
        var board = new SoundBoard(device, seed: 1) { EffectsVolume = 1 };
        foreach (var (name, loud) in new[] { ("tap", 0.5f), ("kill", 0.75f), ("strike", 0.55f), ("strike", 0.55f),
                     ("boss", 0.95f), ("gold", 0.35f), ("critical", 0.8f), ("strike", 0.9f) })
            board.Play(name, loud);
        board.EndFrame(1 / 60f);

        // the three loudest distinct effects, loudest first; the strike asked for three times starts once
        Assert.Equal(["boss", "strike", "critical"], device.Effects.Select(e => e.Name));
        Assert.Equal(SoundBoard.MaxStartsPerFrame, board.StartedLastFrame.Count);
        Assert.Equal((3, 5), (board.Started, board.Dropped));
        // nothing is kept for the next frame: what lost is gone, not late
        board.EndFrame(1 / 60f);
        Assert.Equal(3, device.Effects.Count);
        Assert.Empty(board.StartedLastFrame);
    }

    [Fact]
    public void Repeats_vary_a_little_in_pitch_and_volume_and_never_start_on_top_of_each_other()
    {
        var device = new Device();
        var board = new SoundBoard(device, seed: 7) { EffectsVolume = 0.5f };
        for (int frame = 0; frame < 600; frame++)
        {
            board.Play("strike", 0.8f);
            board.EndFrame(0.025f);
        }
        // every other frame of 25 ms falls inside the gap after the last start
        Assert.Equal(300, device.Effects.Count);
        foreach (var e in device.Effects)
        {
            Assert.InRange(e.Pitch, 1 - SoundBoard.PitchSpread, 1 + SoundBoard.PitchSpread);
            Assert.InRange(e.Volume, 0.8f * 0.5f * SoundBoard.QuietestShare, 0.8f * 0.5f);
        }
        Assert.True(device.Effects.Select(e => Math.Round(e.Pitch, 3)).Distinct().Count() > 50, "the pitch hardly varies");
        Assert.True(device.Effects.Select(e => Math.Round(e.Volume, 3)).Distinct().Count() > 20, "the volume hardly varies");
        // no two neighbours alike: a fast fight does not drone
        Assert.All(device.Effects.Zip(device.Effects.Skip(1)), p => Assert.NotEqual(p.First.Pitch, p.Second.Pitch));
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(false, 0f, false)]
    public void Muted_or_at_zero_effects_start_nothing_on_the_device(bool muted, float volume, bool heard)
    {
        var device = new Device();
        var board = new SoundBoard(device, seed: 1) { Muted = muted, EffectsVolume = volume };
        board.Play("tap");
        board.EndFrame(1 / 60f);
        Assert.Equal(heard, device.Effects.Count == 1);
    }

    [Fact]
    public void Music_cross_fades_to_the_loop_asked_for_and_stops_the_one_faded_out()
    {
        var device = new Device();
        var board = new SoundBoard(device, seed: 1) { MusicVolume = 0.5f };
        board.PlayMusic("home");
        Frames(board, 0.5);
        float half = Last(device, "home");
        Assert.InRange(half, 0.5f * 0.35f, 0.5f * 0.5f);       // on its way up
        Frames(board, 1.0);
        Assert.Equal(0.5f, Last(device, "home"), 3);            // all the way, at the music volume

        board.PlayMusic("battle");
        Frames(board, 0.6);
        float home = Last(device, "home"), battle = Last(device, "battle");
        Assert.InRange(home, 0.05f, 0.45f);
        Assert.InRange(battle, 0.05f, 0.45f);
        Assert.Equal(0.5f, home + battle, 2);                   // one goes down as the other comes up
        Frames(board, 1.0);
        Assert.Equal(0f, Last(device, "home"));                 // faded out: stopped
        Assert.Equal(0.5f, Last(device, "battle"), 3);
        int asked = device.Music.Count(m => m.Track == "home");
        Frames(board, 0.5);
        Assert.Equal(asked, device.Music.Count(m => m.Track == "home"));   // and forgotten

        board.Muted = true;
        Frames(board, 0.1);
        Assert.Equal(0f, Last(device, "battle"));
        board.Muted = false;
        board.MusicVolume = 2;                                  // out of range: the loudest allowed
        Frames(board, 0.1);
        Assert.Equal(1f, Last(device, "battle"), 3);
        board.PlayMusic("");
        Frames(board, 2);
        Assert.Equal(0f, Last(device, "battle"));
    }

    [Fact]
    public void A_device_that_fails_is_dropped_with_one_log_line_and_the_game_goes_on_silent()
    {
        var device = new Device { Fail = true };
        var lines = new List<string>();
        var board = new SoundBoard(device, seed: 1, log: lines.Add);
        for (int i = 0; i < 10; i++)
        {
            board.Play("tap");
            board.EndFrame(1 / 60f);
        }
        Assert.Single(lines);
        Assert.Contains("silent", lines[0]);
        Assert.False(board.HasDevice);
        Assert.Equal(0, device.Updates);
    }

    [Fact]
    public void A_tap_on_a_control_and_a_panel_the_game_opens_are_heard_but_not_what_a_layout_builds()
    {
        var device = new SoundRecorder();
        var host = _content.Host(sound: device);
        host.Runtime.Sound.TapSound = ("tap", 0.5f);
        host.Runtime.Sound.PanelSound = ("dialog", 0.6f);
        host.Start("Main");
        host.Runtime.Instantiate(host.Runtime.Layouts.Get("Popup")!, host.Node("Group"));
        host.Frames(1);
        Assert.Equal(0, device.EffectsStarted);                 // built, not opened

        host.Click(50, 50);                                     // a control
        host.Click(50, 150);                                    // nothing to tap there
        Assert.Equal(1, device.EffectCounts.GetValueOrDefault("tap"));

        host.Node("Panel").SetActive(true);
        host.Node("Panel").SetActive(true);                     // already shown: not again
        host.Node("Group").SetActive(true);                     // shows a blocking popup, but it was not opened itself
        host.Frames(1);
        Assert.Equal(1, device.EffectCounts.GetValueOrDefault("dialog"));
    }

    [Fact]
    public void Without_a_device_nothing_is_asked_of_anyone()
    {
        var board = new SoundBoard(null, seed: 1);
        board.Play("tap");
        board.PlayMusic("home");
        board.EndFrame(1 / 60f);
        Assert.False(board.HasDevice);
        Assert.Empty(board.StartedLastFrame);
        Assert.Equal(0, board.Started);
    }

    static void Frames(SoundBoard board, double seconds)
    {
        for (double t = 0; t < seconds - 1e-6; t += 1 / 60.0) board.EndFrame(1 / 60f);
    }

    static float Last(Device d, string track) => d.Music.Last(m => m.Track == track).Volume;
}
