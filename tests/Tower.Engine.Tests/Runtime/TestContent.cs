using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests.Runtime;

/// <summary>A throwaway content folder with the layouts a test writes, and a headless host over it.</summary>
sealed class TestContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tower-test-" + Guid.NewGuid().ToString("N"));

    public TestContent(params (string name, string json)[] layouts)
    {
        Directory.CreateDirectory(Path.Combine(Root, "Layouts"));
        Directory.CreateDirectory(Path.Combine(Root, "Img"));
        File.WriteAllText(Path.Combine(Root, "Img", "placeholders.json"), """{ "Img/Card": "卡" }""");
        foreach (var (name, json) in layouts) Layout(name, json);
    }

    public void Layout(string name, string json)
    {
        var file = Path.Combine(Root, "Layouts", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void DataFile(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public HeadlessHost Host(IStore? store = null, int? seed = 1, Tower.Engine.Audio.ISoundDevice? sound = null) =>
        new(store ?? new MemoryStore(), new FileDataFolder(Root), [typeof(TestContent).Assembly], seed, sound: sound);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
