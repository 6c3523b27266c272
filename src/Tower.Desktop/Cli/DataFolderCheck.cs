namespace Tower.Desktop.Cli;

/// <summary>Makes sure the data folder (the save, the device key, the debug log) exists and can be
/// written, before anything is put in it.</summary>
public static class DataFolderCheck
{
    /// <summary>Creates the folder when it is missing and tries a write in it. Null when it can be
    /// used, else the reason it cannot, in a few words.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return WhyNoFolder(folder, e);
        }
        try
        {
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is UnauthorizedAccessException ? "the folder cannot be written to (permission denied)" : $"the folder cannot be written to ({e.Message})";
        }
    }

    static string WhyNoFolder(string folder, Exception e)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        // a file on the way to the folder stops it being made
        for (var up = Path.GetDirectoryName(Path.GetFullPath(folder)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"{up} is a file, not a folder";
            if (Directory.Exists(up)) break;
        }
        return e switch
        {
            UnauthorizedAccessException => "the folder cannot be made (permission denied)",
            FileNotFoundException or DirectoryNotFoundException => "the folder cannot be made there",
            _ => $"the folder cannot be made ({e.Message})",
        };
    }
}
