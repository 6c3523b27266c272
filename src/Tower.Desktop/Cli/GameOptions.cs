/*
 * Turns the command-line arguments into one object of checked options, with the help text kept
 * beside the code that reads them. Parse walks the array once, and an option that takes a value
 * also consumes the argument after it. Checks that concern a single option run as it is read;
 * those on combinations wait until the whole line is known, and the environment's account server
 * is filled in last. Any failure throws an ArgumentException, so a caller gets either a complete
 * object or none. The setters are private, so the options stay fixed after that.
 */
namespace Tower.Desktop.Cli;

/// <summary>The game's command-line options.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// A full path, resolved against the current directory while parsing; null when the option is
    /// absent.
    /// </summary>
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>No sound: the audio device is never opened (as without --headless on a machine with no speakers).</summary>
    public bool Silent { get; private set; }
    /// <summary>The window's first size in pixels (--window WxH); the default when not given.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>
    /// Kept as typed, since no list of screens is consulted here; with null, loading falls back to
    /// TowerGame.FirstScreen.
    /// </summary>
    public string? Screen { get; private set; }
    /// <summary>
    /// A full path, but whether the file exists is not checked while parsing.
    /// </summary>
    public string? Script { get; private set; }
    /// <summary>
    /// Only a flag: parsing goes on after it, so a bad argument later in the line still throws.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>Print the game's version and stop.</summary>
    public bool Version { get; private set; }
    /// <summary>The account server's address; none starts the built-in one on this computer.</summary>
    public string? Server { get; private set; }
    /// <summary>A maintenance action on the local save: "open-stages" or "reset-device".</summary>
    public string? Maintenance { get; private set; }

    /// <summary>Monkey play for that many seconds of game time.</summary>
    public double? Monkey { get; private set; }
    /// <summary>The monkey also kills and restarts the game at random moments.</summary>
    public bool MonkeyKill { get; private set; }
    /// <summary>The monkey plays in the window, to be watched.</summary>
    public bool MonkeyWatch { get; private set; }

    /// <summary>The environment variable that names the account server.</summary>
    public const string ServerVariable = "TOWER_SERVER";

    /// <summary>
    /// Written by hand, so a change to the switch in Parse must be repeated here. The window size
    /// named as the default is not set by Parse, which leaves Window null.
    /// </summary>
    public const string Usage = """
        无尽之塔 (Tower)
        usage: tower [options]
          --data-dir DIR    where the save (save.db) and the debug log live
          --seed N          fix every random source's seed
          --headless        run without a window (with --script: as fast as the machine allows);
                            headless runs are silent
          --silent          play without sound: the audio device is never opened
          --window WxH      open the window W x H pixels (540x960 when left out)
          --screen NAME     start on that screen instead of the first one
          --script FILE     scripted play, one command a line:
                            tap PATH | tap-text TEXT | click X Y | press X Y | hover X Y |
                            wheel X Y NOTCHES | type TEXT | key enter|tab|shift+tab|esc |
                            wait SECONDS | frames N | screenshot FILE.png | store KEY |
                            set KEY VALUE | quit
          --server URL      the account server (https://, or http:// on this computer);
                            also TOWER_SERVER; without one the built-in server runs locally
          --maintenance ACTION
                            open-stages: open every stage, reset public skills and achievements
                            reset-device: delete this computer's save (the cloud copy is kept)
          --monkey SECONDS  monkey play: random taps and typing on what is shown, for that
                            much game time (headless, as fast as the machine allows), watching
                            for errors, stalls, stuck screens and broken saves; prints a summary,
                            exit code 1 when something was found (a temporary save unless --data-dir)
          --monkey-kill     the monkey also kills and restarts the game at random moments
          --monkey-watch    the monkey plays in the window, in real time
          --version         the game's version
          --help            this text
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Held apart from the index so that the messages of Value and FullPath still name the
            // option after the index has moved on to its value.
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: with
            // "--seed 7 --silent", it returns the 7 at index 1 and the loop continues at index 2.
            // The next argument is taken whatever it looks like, even when it starts with dashes.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            string FullPath()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{a} needs a path, not an empty text");
                try { return Path.GetFullPath(v); }
                catch (Exception e) when (e is NotSupportedException or PathTooLongException or ArgumentException)
                {
                    throw new ArgumentException($"{a} \"{v}\" is not a usable path");
                }
            }
            // An option given twice keeps its last value, as each case simply assigns.
            switch (a)
            {
                case "--data-dir": o.DataDir = FullPath(); break;
                case "--seed":
                    var s = Value();
                    // The sign is allowed, so -5 is a valid seed; 3000000000 is refused because it
                    // does not fit an int.
                    o.Seed = int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                        ? n : throw new ArgumentException($"--seed needs a whole number, not \"{s}\"");
                    break;
                case "--headless": o.Headless = true; break;
                case "--silent": o.Silent = true; break;
                case "--window":
                    var size = Value();
                    // "900x600" gives exactly two parts; "900" gives one and "900x600x2" three,
                    // and both are refused before any number is read.
                    var wh = size.Split('x', 'X');
                    o.Window = wh.Length == 2 && int.TryParse(wh[0], out int ww) && int.TryParse(wh[1], out int hh) && ww >= 180 && hh >= 320
                        ? (ww, hh) : throw new ArgumentException($"--window needs a size such as 900x600 (at least 180x320), not \"{size}\"");
                    break;
                case "--screen": o.Screen = Value(); break;
                case "--script": o.Script = FullPath(); break;
                case "--server": o.Server = Value(); break;
                case "--maintenance":
                    o.Maintenance = Value();
                    // RunMaintenance treats every action but "open-stages" as the device reset,
                    // which deletes the save, so an unknown word has to be stopped here.
                    if (o.Maintenance is not ("open-stages" or "reset-device"))
                        throw new ArgumentException($"--maintenance is open-stages or reset-device, not \"{o.Maintenance}\"");
                    break;
                case "--monkey":
                    var m = Value();
                    // Exponents are accepted, so 1e3 is 1000 seconds. The comparison with zero
                    // also refuses NaN, and the finite check refuses infinity.
                    o.Monkey = double.TryParse(m, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var secs) && secs > 0 && double.IsFinite(secs)
                        ? secs : throw new ArgumentException($"--monkey needs a number of seconds of game time, not \"{m}\"");
                    break;
                case "--monkey-kill": o.MonkeyKill = true; break;
                case "--monkey-watch": o.MonkeyWatch = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        // These checks follow the loop so that the order of the options does not matter.
        if ((o.MonkeyKill || o.MonkeyWatch) && o.Monkey == null) throw new ArgumentException("--monkey-kill and --monkey-watch go with --monkey SECONDS");
        if (o.Monkey != null && (o.Script != null || o.Maintenance != null)) throw new ArgumentException("--monkey plays by itself: it goes with neither --script nor --maintenance");
        // Looks at the command line alone, because the environment variable is read only further
        // down; having that set does not refuse a monkey run.
        if (o.Monkey != null && o.Server != null) throw new ArgumentException("--monkey plays against an account service of its own: it does not go with --server");
        if (o.MonkeyWatch && o.Headless) throw new ArgumentException("--monkey-watch plays in the window: it does not go with --headless");
        // The command line wins over the environment, and an empty variable counts as unset.
        o.Server ??= Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } env ? env : null;
        return o;
    }
}
