namespace Tower.Desktop;

/// <summary>The debug log: one line per event, in the data folder and on the error stream. Lines may
/// come from the sound's worker thread too: each is written whole.</summary>
public sealed class DebugLog : IDisposable
{
    readonly StreamWriter? file;
    readonly object gate = new();

    public DebugLog(string path)
    {
        try
        {
            // keep the log from growing without end across many sessions
            if (File.Exists(path) && new FileInfo(path).Length > 1_000_000) File.Delete(path);
            file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
        catch (IOException) { file = null; }
        catch (UnauthorizedAccessException) { file = null; }
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}";
        lock (gate)
        {
            Console.Error.WriteLine(line);
            try { file?.WriteLine(stamped); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Details for whoever reads the log (a stack trace), kept off the error stream.</summary>
    public void Detail(string text)
    {
        lock (gate)
        {
            try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {text}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Closes the file; lines that could not be written (a full disk) are given up, not thrown.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
        }
    }
}
