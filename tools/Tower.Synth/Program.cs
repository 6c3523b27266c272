using System.Text.Json.Nodes;

namespace Tower.Synth;

/// <summary>
/// Makes every sound of the game from content/Sound/synth.json into content/Sound/NAME.qoa.
/// Run it after changing the parameters: dotnet run --project tools/Tower.Synth [-- --only NAME] [--wav DIR]
/// (--wav also writes WAV copies, to listen to or to look at).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindContent();
        string? only = null, wav = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--wav" && i + 1 < args.Length) wav = args[++i];
            else if (args[i] == "--content" && i + 1 < args.Length) root = args[++i];
            else { Console.Error.WriteLine($"unknown option {args[i]}; options: --only NAME, --wav DIR, --content DIR"); return 2; }
        }
        string folder = Path.Combine(root, "Sound");
        var synth = new Synthesiser(Load(folder));
        long total = 0;
        foreach (var (name, samples) in Make(synth))
        {
            if (only != null && name != only) continue;
            string file = Path.Combine(folder, name + ".qoa");
            QoaFile.Write(file, samples, synth.Rate);
            if (wav != null)
            {
                Directory.CreateDirectory(wav);
                WavFile.Write(Path.Combine(wav, name + ".wav"), samples, synth.Rate);
            }
            long size = new FileInfo(file).Length;
            total += size;
            Console.WriteLine($"{name,-14} {samples.Length / (double)synth.Rate,6:F2} s {size / 1024.0,7:F1} KB");
        }
        Console.WriteLine($"{"in all",-14}          {total / 1024.0,7:F1} KB");
        return 0;
    }

    /// <summary>Every sound the parameters describe, effects first, by name.</summary>
    public static IEnumerable<(string Name, float[] Samples)> Make(Synthesiser synth)
    {
        foreach (var e in synth.EffectNames) yield return (e, synth.Effect(e));
        foreach (var m in synth.MusicNames) yield return (m, synth.Music(m));
    }

    public static JsonObject Load(string soundFolder) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(soundFolder, "synth.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    static string FindContent()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Sound"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/Sound was not found above the current folder");
    }
}
