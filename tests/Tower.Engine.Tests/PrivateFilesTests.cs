using Tower.Engine.Net;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests;

/// <summary>The save, its journal and the device key are readable by the player alone.</summary>
public class PrivateFilesTests
{
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;
    const UnixFileMode Loose = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    static string NewFolder() => Path.Combine(Path.GetTempPath(), "tower-engine-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_new_save_its_journal_and_its_folder_are_the_player_s_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(NewFolder(), "tower");
        var path = Path.Combine(folder, SqliteStore.FileName);
        using (var store = new SqliteStore(path))
        {
            store.SetString("gold", "12");
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                Assert.True(File.Exists(file), file);
                Assert.Equal(Private, File.GetUnixFileMode(file));
            }
        }
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_save_left_readable_by_others_is_tightened_when_opened_and_keeps_its_values()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = NewFolder();
        var path = Path.Combine(folder, SqliteStore.FileName);
        using (var store = new SqliteStore(path)) store.SetInt("gold", 7);
        File.SetUnixFileMode(path, Loose);

        using (var store = new SqliteStore(path))
        {
            Assert.Equal(7, store.GetInt("gold"));
            Assert.Equal(Private, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void The_data_folder_is_tightened_only_when_asked()
    {
        if (OperatingSystem.IsWindows()) return;
        var mine = NewFolder();
        var shared = NewFolder();
        Directory.CreateDirectory(mine);
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(mine, PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(shared, PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        PrivateFiles.Folder(mine, tightenExisting: true);
        PrivateFiles.Folder(shared, tightenExisting: false);

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(mine));
        Assert.NotEqual(PrivateFolder, File.GetUnixFileMode(shared));
    }

    /// <summary>Each way the game makes its files private, given a symbolic link where it looks: the
    /// link is never followed, so what it points at keeps its mode and its bytes.</summary>
    [Theory]
    [InlineData("tighten a file")]
    [InlineData("tighten the data folder")]
    [InlineData("prepare a database")]
    [InlineData("prepare a database whose journal is a link")]
    [InlineData("write a file whose temporary name is a link")]
    public void A_link_is_never_followed_to_change_a_mode_or_a_file(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = NewFolder();
        var elsewhere = NewFolder();
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "theirs");
        File.WriteAllText(target, "someone else's");
        File.SetUnixFileMode(target, Loose);
        File.SetUnixFileMode(elsewhere, PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        var mine = Path.Combine(folder, "save.db");
        switch (what)
        {
            case "tighten a file":
                File.CreateSymbolicLink(mine, target);
                PrivateFiles.Tighten(mine);
                break;
            case "tighten the data folder":
                var linked = Path.Combine(folder, "tower");
                Directory.CreateSymbolicLink(linked, elsewhere);
                PrivateFiles.Folder(linked, tightenExisting: true);
                break;
            case "prepare a database":
                File.CreateSymbolicLink(mine, target);
                Assert.True(Assert.Throws<StoreFileException>(() => PrivateFiles.Database(mine)).NotAFile);
                break;
            case "prepare a database whose journal is a link":
                File.CreateSymbolicLink(mine + "-wal", target);
                Assert.Throws<StoreFileException>(() => PrivateFiles.Database(mine));
                Assert.False(File.Exists(mine));
                break;
            case "write a file whose temporary name is a link":
                File.CreateSymbolicLink(mine + ".tmp", target);
                PrivateFiles.WriteAllText(mine, "mine");
                Assert.Equal("mine", File.ReadAllText(mine));
                Assert.Equal(Private, File.GetUnixFileMode(mine));
                break;
        }
        Assert.Equal("someone else's", File.ReadAllText(target));
        Assert.Equal(Loose, File.GetUnixFileMode(target));
        Assert.Equal(PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(elsewhere));
    }

    [Theory]
    [InlineData("a regular file", null)]
    [InlineData("nothing", null)]
    [InlineData("a link", "a symbolic link")]
    [InlineData("a link to nothing", "a symbolic link")]
    [InlineData("a folder", "a folder")]
    [InlineData("a pipe", "a pipe (FIFO)")]
    [InlineData("a device", "a device")]
    public void What_is_at_a_path_is_told_without_following_a_link(string what, string? told)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "x");
        switch (what)
        {
            case "a regular file": File.WriteAllText(path, ""); break;
            case "a link": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(folder, "gone")); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
                break;
            case "a device": path = "/dev/null"; break;
        }
        Assert.Equal(told, PathKind.NotRegularFile(path));
    }

    public static TheoryData<string, byte[]?> KeyFiles => new()
    {
        { "missing", null },
        { "empty", [] },
        { "short", "0123456789abcdef0123456789abcdef"u8.ToArray() },
        { "one digit short", System.Text.Encoding.ASCII.GetBytes(new string('a', 31) + DeviceKey.New()[..32]) },
        { "not hex", System.Text.Encoding.ASCII.GetBytes(new string('z', 64)) },
        { "binary", [0xFF, 0xFE, 0x00, 0x41, 0x42] },
        { "not random", System.Text.Encoding.ASCII.GetBytes(new string('0', 64)) },
        { "a repeated pattern", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("0123456", 9)) + "0") },
        { "upper case", System.Text.Encoding.ASCII.GetBytes(DeviceKey.New().ToUpperInvariant()) },
    };

    [Theory]
    [MemberData(nameof(KeyFiles))]
    public void A_key_file_that_holds_no_key_is_replaced_by_a_private_new_one(string what, byte[]? content)
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DeviceKey.FileName);
        if (content != null) File.WriteAllBytes(path, content);
        var log = new List<string>();

        var key = DeviceKey.LoadOrCreate(folder, log.Add);

        Assert.True(DeviceKey.IsKey(key), what);
        Assert.Equal(key, File.ReadAllText(path));
        // a file that was there and held no key is worth a line; none at all is a first start
        Assert.Equal(content == null ? 0 : 1, log.Count);
        if (!OperatingSystem.IsWindows()) Assert.Equal(Private, File.GetUnixFileMode(path));
        Assert.Equal(key, DeviceKey.LoadOrCreate(folder, log.Add));
        Assert.Equal(content == null ? 0 : 1, log.Count);
    }

    [Fact]
    public void A_good_key_is_kept_even_when_its_file_has_a_line_end()
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var key = DeviceKey.New();
        File.WriteAllText(Path.Combine(folder, DeviceKey.FileName), key + "\n");
        var log = new List<string>();
        Assert.Equal(key, DeviceKey.LoadOrCreate(folder, log.Add));
        Assert.Empty(log);
    }
}
