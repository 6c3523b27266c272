using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Tower.Server;

/// <summary>
/// The server program's log: lines are stamped when they happen and written by a task of their own,
/// many at a time, so a request never waits for the console (at thousands of requests a second,
/// one locked write each held the requests up behind one another). As text, a line is the UTC time
/// and the event; as JSON (for a log collector), one object a line: {"time", "level", "message"}.
/// Disposing writes what is left.
/// </summary>
internal sealed class LineLog : IAsyncDisposable
{
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TextWriter _output;
    private readonly bool _json;
    private readonly Task _writing;

    public LineLog(TextWriter output, bool json = false)
    {
        _output = output;
        _json = json;
        _writing = Task.Run(WriteAsync);
    }

    public void Add(string line) => Add(line, "info");

    public void Add(string line, string level)
    {
        var now = DateTimeOffset.UtcNow;
        _lines.Writer.TryWrite(_json ? Json(now, level, line) : $"{now:yyyy-MM-dd HH:mm:ss}Z {(level == "info" ? "" : level + ": ")}{line}");
    }

    /// <summary>One event as a JSON object on one line.</summary>
    internal static string Json(DateTimeOffset time, string level, string message)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("level", level);
            writer.WriteString("message", message);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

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
