using System.Diagnostics;
using System.Runtime.InteropServices;
using Tower.Desktop.Cli;
using Tower.Desktop.Scripting;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Home.Agreement;

namespace Tower.Desktop;

/// <summary>
/// Everything the game needs before its first frame, in the order it is needed: the options and the
/// script, the content and data folders, the debug log, a maintenance action when one is asked for,
/// the settings, the account server, the sound, the save and the runtime, and the host that runs
/// the frames (the window, or headless with or without a script). Every way the start can fail is
/// one line on the error stream and <see cref="Program.CannotStart"/>.
/// </summary>
public sealed partial class GameSetup
{
    GameOptions _options = null!;
    ScriptText? _script;
    string _content = null!;
    string _dataDir = null!;
    string _savePath = null!;

    /// <summary>The debug log, once the data folder is known; where an unforeseen error's details go.</summary>
    public DebugLog? Log { get; private set; }

    /// <summary>Starts the game as the command line asks and runs it to its end; returns the exit code.</summary>
    public async Task<int> Run(string[] args)
    {
        try { _options = GameOptions.Parse(args); }
        catch (ArgumentException e) { return Refuse($"{e.Message} (--help lists the options)"); }
        if (_options.Help) { Console.WriteLine(GameOptions.Usage); return 0; }
        if (_options.Version) { Console.WriteLine($"无尽之塔 (Tower) {GameVersion.Text}"); return 0; }

        if (_options.Script != null && (_script = ScriptText.Read(_options.Script, out var scriptProblem)) == null)
            return Refuse(scriptProblem!);

        string? found;
        try { found = FileDataFolder.Locate().Root; }
        catch (DirectoryNotFoundException) { found = null; }
        if (found == null) return Refuse("the game's data folder (content/) was not found next to the program");
        _content = found;
        if (_options.Monkey != null)
        {
            if (_options.DataDir != null && DataFolderCheck.Problem(_options.DataDir) is { } monkeyFolder)
                return Refuse($"数据文件夹无法使用 (the data folder cannot be used): {_options.DataDir}: {monkeyFolder}");
            return Monkey.MonkeyCommand.Run(_options, _content);
        }

        _dataDir = _options.DataDir ?? SqliteStore.DefaultDataFolder();
        if (DataFolderCheck.Problem(_dataDir) is { } folderProblem)
            return Refuse($"数据文件夹无法使用 (the data folder cannot be used): {_dataDir}: {folderProblem}");
        PrivateFiles.Folder(_dataDir, tightenExisting: true);
        // one copy of the game per data folder; a second one stops before it opens or writes anything
        using var folderLock = DataFolderLock.TryTake(_dataDir);
        if (folderLock == null) return DataFolderLock.RefuseSecondCopy(_options.Headless, _content, _script);
        using var debugLog = new DebugLog(Path.Combine(_dataDir, "debug.log"));
        Log = debugLog;
        // each session's lines begin with the version that wrote them
        debugLog.Detail($"无尽之塔 (Tower) {GameVersion.Text} started, {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, data folder {_dataDir}");

        _savePath = Path.Combine(_dataDir, SqliteStore.FileName);
        if (_options.Maintenance != null)
        {
            if (OpenSave(out _) is not { } saved) return Program.CannotStart;
            using (saved) return RunMaintenance(_options.Maintenance, saved);
        }

        AccountLink account;
        try { account = new AccountLink(_options.Server, _dataDir, debugLog.Write); }
        catch (ArgumentException e) { return Refuse($"{e.Message} (--help lists the options)"); }
        await using var accountLink = account;
        // headless runs never open the audio device; the window opens it once its first frame is drawn
        using var sound = _options.Headless || _options.Silent ? null : new Audio.RaylibSound(_content, debugLog.Write);
        if (_options.Silent && !_options.Headless) debugLog.Write("sound is off (--silent): the game runs silent");

        // the save, the tables and the first screen are made ready on another thread while this one
        // opens the window, so the first frame comes about when a bare window's would
        var loading = Task.Run(() =>
        {
            var game = Load(account, sound);
            StartMarks.Loaded();
            return game;
        });
        return _options.Headless ? await RunHeadless(loading, account) : await RunWindow(loading, account, sound);
    }

    /// <summary>No window: the script played as fast as the machine allows, or, without one, the game
    /// in real time until the process is stopped.</summary>
    async Task<int> RunHeadless(Task<Loaded> loading, AccountLink account)
    {
        await using var game = await loading;
        if (game.Runtime == null || game.SaveProblem) return Program.CannotStart;
        account.Start();
        if (_script == null)
        {
            new FrameLoop(game.Runtime, FrameClock.RealTime()).Run();
            return 0;
        }
        var headless = new HeadlessScriptHost(game.Runtime);
        return headless.Run(Runner(headless), Console.Error);
    }

    /// <summary>The window, opened while the game loads; the account server, the sound and the code's
    /// warm-up start once its first frame is on screen.</summary>
    async Task<int> RunWindow(Task<Loaded> loading, AccountLink account, Audio.RaylibSound? sound)
    {
        var debugLog = Log!;
        DesktopWindow window;
        try { window = new DesktopWindow(RuntimeOf(loading), _content, _options.Window); }
        catch (WindowUnavailableException e)
        {
            // what the loading found wrong (a save that cannot be opened) is said first, as it is
            // what the player has to mend
            await using (await loading) { }
            debugLog.Write(e.Message);
            return Program.CannotStart;
        }
        catch (StartStopped)
        {
            await using (await loading) { }
            return Program.CannotStart;
        }
        await using var loaded = await loading;
        using (window)
        {
            window.FirstFrameDrawn = () =>
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                debugLog.Write($"first frame drawn {since.TotalMilliseconds:F0} ms after start ({StartMarks.Text})");
                if (loaded.SaveProblem) return;
                account.Start();
                // the sound's thread opens the device and loads the sounds beside the next frames
                sound?.Open();
                CodeWarmup.Start([TowerGame.Assembly]);
            };
            int code = window.Run(_script == null ? null : Runner(window), Console.Error);
            return loaded.SaveProblem ? Program.CannotStart : code;
        }
    }

    ScriptRunner Runner(IScriptHost host) => new(_script!.Text, _script.Folder, host, Console.Out, TowerGame.KindOf);

    /// <summary>One line on the error stream, and the exit code of a start that cannot go on.</summary>
    static int Refuse(string line)
    {
        Console.Error.WriteLine(line);
        return Program.CannotStart;
    }
}
