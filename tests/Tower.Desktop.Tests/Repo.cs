namespace Tower.Desktop.Tests;

/// <summary>The repository the tests run in: its content folder, found from the test binaries upwards.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tower.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Tower.slnx) was not found");
    }
}
