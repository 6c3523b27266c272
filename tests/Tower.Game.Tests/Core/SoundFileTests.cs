using Tower.Game.Sound;
using Tower.Game.Tests.Support;
using Tower.Synth;

namespace Tower.Game.Tests.Core;

/// <summary>The sound files under content/Sound: one for every sound and loop the game plays and none
/// besides, each readable, short and small, and each what the synthesiser makes from the parameters
/// beside them (so a changed parameter is never left without its file made again).</summary>
public class SoundFileTests
{
    static string Folder => Path.Combine(Repo.Content, "Sound");

    static readonly Lazy<Synthesiser> SoundSynthesiser = new(() => new Synthesiser(Synth.Program.Load(Folder)));

    [Fact]
    public void Every_sound_the_game_plays_has_its_file_and_its_parameters_and_nothing_else_is_there()
    {
        var played = Sounds.Effects.Select(c => c.Name).Concat(Sounds.Music).Order().ToList();
        var files = Directory.GetFiles(Folder, "*.qoa").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        var described = SoundSynthesiser.Value.EffectNames.Concat(SoundSynthesiser.Value.MusicNames).Order().ToList();
        Assert.Equal(played, files);
        Assert.Equal(played, described);
        Assert.Equal(played.Count, played.Distinct().Count());
        // the device tells music from effects by the name
        Assert.All(Sounds.Music, m => Assert.StartsWith(Tower.Desktop.Audio.RaylibSound.MusicPrefix, m));
        Assert.All(Sounds.Effects, e => Assert.False(e.Name.StartsWith(Tower.Desktop.Audio.RaylibSound.MusicPrefix), e.Name));
        Assert.All(Sounds.Effects, e => Assert.InRange(e.Loudness, 0.05f, 1f));
    }

    [Fact]
    public void The_files_are_short_small_unclipped_and_what_the_parameters_make()
    {
        long total = 0;
        foreach (var file in Directory.GetFiles(Folder, "*.qoa"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            total += new FileInfo(file).Length;
            var (samples, rate) = QoaFile.Read(file);
            Assert.Equal(SoundSynthesiser.Value.Rate, rate);
            double seconds = samples.Length / (double)rate;
            bool loop = name.StartsWith("music_");
            if (loop) Assert.InRange(seconds, 5, 20);
            else Assert.InRange(seconds, 0.02, 3.5);
            Assert.True(samples.Max(Math.Abs) < 0.98f, $"{name} clips");

            var made = loop ? SoundSynthesiser.Value.Music(name) : SoundSynthesiser.Value.Effect(name);
            Assert.Equal(made.Length, samples.Length);
            double error = 0, power = 0;
            for (int i = 0; i < made.Length; i++)
            {
                error += (made[i] - samples[i]) * (made[i] - samples[i]);
                power += made[i] * made[i];
            }
            // what the encoder loses is far below the sound itself: a file made from other parameters is not
            Assert.True(error < power * 0.03, $"{name}: the file is not what synth.json makes (run tools/Tower.Synth): error {error / Math.Max(power, 1e-12):P2} of its power");
        }
        Assert.InRange(total, 1, 700 * 1024);
    }

    [Fact]
    public void The_synthesiser_makes_the_same_samples_every_time()
    {
        var again = new Synthesiser(Synth.Program.Load(Folder));
        foreach (var name in new[] { "strike", "victory", "music_town" })
        {
            var a = name.StartsWith("music_") ? SoundSynthesiser.Value.Music(name) : SoundSynthesiser.Value.Effect(name);
            var b = name.StartsWith("music_") ? again.Music(name) : again.Effect(name);
            Assert.Equal(a, b);
        }
    }
}
