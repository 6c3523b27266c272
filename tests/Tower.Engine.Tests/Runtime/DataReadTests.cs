using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class DataReadTests : IDisposable
{
    readonly TestContent _content = new(("Main", """{ "name": "Main", "children": [ { "name": "Loader" } ] }"""));
    public void Dispose() => _content.Dispose();

    sealed class Loader : Component
    {
        public string? Text;
        public long StartFrame, DoneFrame;
        public IEnumerable<Wait?> Read(string path)
        {
            StartFrame = Runtime.FrameCount;
            var task = Runtime.Data.ReadText(path);
            yield return Wait.For(task);
            DoneFrame = Runtime.FrameCount;
            Text = task.IsCompletedSuccessfully ? task.Result : null;
        }
    }

    [Fact]
    public void A_data_file_read_completes_on_a_later_frame()
    {
        _content.DataFile("Json/Role.json", """{"1":{"name":"勇者"}}""");
        var host = _content.Host();
        host.Start("Main");
        var l = host.Node("Loader").AddComponent<Loader>();
        l.StartSequence(l.Read("/Json/Role.json"));
        Assert.Null(l.Text);
        host.Frames(1);
        Assert.Equal("""{"1":{"name":"勇者"}}""", l.Text);
        Assert.Equal(l.StartFrame + 1, l.DoneFrame);
    }

    [Fact]
    public void A_missing_file_still_resumes_its_sequence_with_nothing_read()
    {
        var host = _content.Host();
        host.Start("Main");
        var l = host.Node("Loader").AddComponent<Loader>();
        l.StartSequence(l.Read("/Json/Nowhere.json"));
        host.Frames(2);
        Assert.Null(l.Text);
        Assert.True(l.DoneFrame > 0);
    }
}
