namespace Tower.Desktop.Cli;

/// <summary>The game's command-line options.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    public string? Screen { get; private set; }
    public string? Script { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        无尽之塔 (Tower)
        usage: tower [options]
          --data-dir DIR    where the save (save.db) and the debug log live
          --seed N          fix every random source's seed
          --headless        run without a window (with --script: as fast as the machine allows)
          --screen NAME     start on that screen instead of the first one
          --script FILE     scripted play, one command a line:
                            tap PATH | tap-text TEXT | click X Y | type TEXT | wait SECONDS |
                            frames N | screenshot FILE.png | store KEY | set KEY VALUE | quit
          --help            this text
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--seed":
                    var s = Value();
                    o.Seed = int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                        ? n : throw new ArgumentException($"--seed needs a whole number, not \"{s}\"");
                    break;
                case "--headless": o.Headless = true; break;
                case "--screen": o.Screen = Value(); break;
                case "--script": o.Script = Path.GetFullPath(Value()); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        return o;
    }
}
