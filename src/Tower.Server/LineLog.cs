using System.Text;
using System.Threading.Channels;

namespace Tower.Server;

/// <summary>
/// The server program's log: lines are stamped when they happen and written by a task of their own,
/// many at a time, so a request never waits for the console (at thousands of requests a second,
/// one locked write each held the requests up behind one another). Disposing writes what is left.
/// </summary>
internal sealed class LineLog : IAsyncDisposable
{
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TextWriter _output;
    private readonly Task _writing;

    public LineLog(TextWriter output)
    {
        _output = output;
        _writing = Task.Run(WriteAsync);
    }

    public void Add(string line) => _lines.Writer.TryWrite($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}");

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writing.ConfigureAwait(false);
    }

    private async Task WriteAsync()
    {
        var text = new StringBuilder();
        while (await _lines.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (text.Length < 64 * 1024 && _lines.Reader.TryRead(out var line)) text.Append(line).Append('\n');
            try
            {
                await _output.WriteAsync(text).ConfigureAwait(false);
                await _output.FlushAsync().ConfigureAwait(false);
            }
            catch (IOException)
            {
                // a closed console loses its lines, never the server
            }
            text.Clear();
        }
    }
}
