namespace Tower.Desktop;

/// <summary>The debug log: one line per event, in the data folder and on the error stream. Lines may
/// come from the sound's worker thread too: each is written whole.</summary>
public sealed class DebugLog : IDisposable
{
    readonly StreamWriter? _file;
    readonly object _gate = new();

    public DebugLog(string path)
    {
        try
        {
            // keep the log from growing without end across many sessions
            if (File.Exists(path) && new FileInfo(path).Length > 1_000_000) File.Delete(path);
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
        catch (IOException) { _file = null; }
        catch (UnauthorizedAccessException) { _file = null; }
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}";
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            try { _file?.WriteLine(stamped); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Details for whoever reads the log (a stack trace), kept off the error stream.</summary>
    public void Detail(string text)
    {
        lock (_gate)
        {
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {text}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Closes the file; lines that could not be written (a full disk) are given up, not thrown.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
        }
    }
}
