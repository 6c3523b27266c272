namespace Tower.Desktop.Scripting;

/// <summary>A script file's text, read when the game starts, and the folder its file names are relative to.</summary>
public sealed record ScriptText(string Text, string Folder)
{
    /// <summary>Reads the script file; null with the reason when it cannot be read.</summary>
    public static ScriptText? Read(string file, out string? problem)
    {
        problem = null;
        try
        {
            return new ScriptText(File.ReadAllText(file), Path.GetDirectoryName(file) ?? ".");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"no script file \"{file}\"";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Directory.Exists(file)
                ? $"the script \"{file}\" is a folder, not a file"
                : $"the script file \"{file}\" cannot be read: {e.Message}";
        }
        return null;
    }
}
