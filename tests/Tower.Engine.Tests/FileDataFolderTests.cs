/*
 * Runs FileDataFolder against a real temporary tree. xUnit makes a new instance for each test
 * case, so the constructor builds a tree under a random name and Dispose deletes it. Reads must
 * come back as finished tasks, with a failure held in the task and not thrown by the call.
 */
using Tower.Engine.Data;

namespace Tower.Engine.Tests;

public sealed class FileDataFolderTests : IDisposable
{
    private readonly string _top = Path.Combine(Path.GetTempPath(), "tower-data-" + Guid.NewGuid().ToString("N"));
    private readonly FileDataFolder _folder;

    public FileDataFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_top, "content", "Json"));
        File.WriteAllText(Path.Combine(_top, "content", "Json", "Role.json"), """{"名字":"勇者"}""");
        // This file exists just above the content folder, so a refused "../secret.txt" cannot be
        // mistaken for a missing file.
        File.WriteAllText(Path.Combine(_top, "secret.txt"), "outside");
        _folder = new FileDataFolder(Path.Combine(_top, "content"));
    }

    public void Dispose() => Directory.Delete(_top, recursive: true);

    [Theory]
    [InlineData("/Json/Role.json")]
    [InlineData("Json/Role.json")]
    [InlineData("/Json/./Role.json")]
    public async Task ReadsAFileAlreadyComplete(string path)
    {
        var task = _folder.ReadText(path);
        // Looked at before the await, which would hide a read that finished later.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("""{"名字":"勇者"}""", await task);
        Assert.True(_folder.Exists(path));
    }

    [Theory]
    [InlineData("/Json/Missing.json", typeof(FileNotFoundException))]
    [InlineData("/Missing/Role.json", typeof(DirectoryNotFoundException))]
    [InlineData("../secret.txt", typeof(ArgumentException))]
    [InlineData("/../secret.txt", typeof(ArgumentException))]
    [InlineData("/Json/../../secret.txt", typeof(ArgumentException))]
    [InlineData("//tmp/secret.txt", typeof(ArgumentException))]
    [InlineData("", typeof(ArgumentException))]
    public void MissingOrOutsideFaultsTheTask(string path, Type fault)
    {
        var task = _folder.ReadText(path);
        Assert.True(task.IsFaulted);
        // Task.Exception wraps the cause in an AggregateException, and IsType wants the exact
        // type, not a derived one.
        Assert.IsType(fault, task.Exception!.InnerException);
        Assert.False(_folder.Exists(path));
    }

    [Fact]
    public void LocatePrefersTheFolderBesideTheProgramThenWalksUp()
    {
        var program = Path.Combine(_top, "bin");
        var deep = Path.Combine(_top, "src", "Game");
        Directory.CreateDirectory(deep);

        // There is no content folder in bin yet, so the answer is the one in _top, above both
        // starting points.
        Assert.Equal(_folder.Root, FileDataFolder.Locate(program, deep).Root);

        Directory.CreateDirectory(Path.Combine(program, "content"));
        // The folder in _top is still there, but the one beside the program now comes first.
        Assert.Equal(Path.Combine(program, "content"), FileDataFolder.Locate(program, deep).Root);
    }
}
