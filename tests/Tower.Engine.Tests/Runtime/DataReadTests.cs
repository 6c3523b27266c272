using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class DataReadTests : IDisposable
{
    readonly TestContent content = new(("Main", """{ "name": "Main", "children": [ { "name": "Loader" } ] }"""));
    public void Dispose() => content.Dispose();

    sealed class Loader : Component
    {
        public string? text;
        public long startFrame, doneFrame;
        public IEnumerable<Wait?> Read(string path)
        {
            startFrame = Runtime.FrameCount;
            var task = Runtime.Data.ReadText(path);
            yield return Wait.For(task);
            doneFrame = Runtime.FrameCount;
            text = task.IsCompletedSuccessfully ? task.Result : null;
        }
    }

    [Fact]
    public void A_data_file_read_completes_on_a_later_frame()
    {
        content.File_("Json/Role.json", """{"1":{"name":"勇者"}}""");
        var host = content.Host();
        host.Start("Main");
        var l = host.Node("Loader").AddComponent<Loader>();
        l.StartSequence(l.Read("/Json/Role.json"));
        Assert.Null(l.text);
        host.Frames(1);
        Assert.Equal("""{"1":{"name":"勇者"}}""", l.text);
        Assert.Equal(l.startFrame + 1, l.doneFrame);
    }

    [Fact]
    public void A_missing_file_still_resumes_its_sequence_with_nothing_read()
    {
        var host = content.Host();
        host.Start("Main");
        var l = host.Node("Loader").AddComponent<Loader>();
        l.StartSequence(l.Read("/Json/Nowhere.json"));
        host.Frames(2);
        Assert.Null(l.text);
        Assert.True(l.doneFrame > 0);
    }
}
