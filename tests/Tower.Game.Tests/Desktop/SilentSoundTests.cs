/*
 * Plays one scripted battle in a child game process and judges what its debug log says about
 * sound. The tests differ in the switches they hand to Play, which checks the shared outcome (exit
 * code 0, mute stored as 1, floor 2 or higher) and returns the log. SoundLines then narrows that
 * log to the lines a test counts.
 */
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Desktop;

/// <summary>The real program where no audio device is (Xvfb, CI, a server): the window plays a battle
/// silent, saying so once in the debug log; a headless run never opens the device at all.</summary>
public class SilentSoundTests
{
    /// <summary>
    /// The two store commands print the "name = value" lines that Play reads back, so they have to
    /// run before quit.
    /// </summary>
    const string Battle = """
        set username TESTER01
        set userPhone tester
        set default 1
        set level 1
        set ispay 2
        set plot 1
        set max_level_id 1
        wait 2
        tap Top/Speed
        tap Top/Speed
        wait 8
        tap SoundOpen
        tap SoundPanel/Card/Mute
        key esc
        wait 1
        store level_num
        store sound_mute
        quit
        """;

    static (string Output, string Log) Play(params string[] args)
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "battle.txt");
        File.WriteAllText(script, Battle);
        using var game = new GameProcess([.. args, "--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", script]);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game ended with {code}:\n{game.Output}\n{game.Errors}");
        Assert.Contains("sound_mute = 1", game.Output);
        // The last match is the latest stored floor; "level_num = 3" is cut after its prefix and
        // parsed as 3.
        var floor = game.Output.Split('\n').Last(l => l.StartsWith("level_num = "));
        Assert.True(int.Parse(floor["level_num = ".Length..].Trim()) >= 2, "the battle did not climb: " + game.Output);
        return (game.Output, File.ReadAllText(Path.Combine(dir, "debug.log")));
    }

    /// <summary>
    /// A line counts if it mentions either word in any letter case, so an unrelated log message
    /// containing "sound" would also change the counts below.
    /// </summary>
    static string[] SoundLines(string log) =>
        log.Split('\n').Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();

    [Fact]
    public void In_the_window_without_an_audio_device_the_battle_plays_silent_with_one_line_saying_so()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        // On a machine with a working audio device this fails before the game is started.
        Assert.NotNull(Tower.Desktop.Audio.RaylibSound.Unavailable());   // this machine has no speakers
        var (_, log) = Play();
        var lines = SoundLines(log);
        Assert.True(lines.Length == 1, "sound lines in the debug log:\n" + string.Join("\n", lines));
        Assert.Contains("the game runs silent", lines[0]);
        Assert.DoesNotContain("Exception", log);
    }

    [Fact]
    public void A_headless_run_never_opens_the_audio_device()
    {
        var (_, log) = Play("--headless");
        Assert.Empty(SoundLines(log));
    }

    [Fact]
    public void With_silent_the_window_does_not_open_the_audio_device_either()
    {
        var (_, log) = Play("--silent");
        var lines = SoundLines(log);
        Assert.Single(lines);
        Assert.Contains("--silent", lines[0]);
    }
}
