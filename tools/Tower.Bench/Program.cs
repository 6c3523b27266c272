using Tower.Bench;
using Tower.Engine.Data;

// The game's benchmark (not a test). Without a mode: climbs a stage headless with fixed seeds at
// speed 3 over the real SQLite store and prints how fast the game logic runs, then plays the whole
// loop a player goes through from a fresh store by tapping the real controls.
//   dotnet run -c Release --project tools/Tower.Bench -- [--stage N --seed N --hero N --sturdy --compare --floors N]
//   --sturdy     the hero no enemy can end, to time a whole stage whatever the balance
//   --floors N   the climb stops at floor N, and the loop's run is settled there through the run menu
//                (a short run; the whole stage when left out)
//   --endless N  climbs N floors of endless mode (100000 when N is left out) with a sturdy hero,
//                a line every 10000 floors: pace, slowest frame, writes a floor, resident memory
//   --compare    after the climb, the same writes in the same commits straight through SQLite
//   --allocations  names the types the climb still allocates (sampled about every 100 KB)
//   --sound      with sound on: the audio device when one opens, else the sound board into a recorder
//   --startup    the game's first drawn frame against a bare Raylib-cs window's (needs a display);
//                --runs N launches of each (7 when left out)
//   --memory     the game's peak resident memory on the battle screen against a bare Raylib-cs program
//                drawing the same pictures and glyphs (needs a display); --runs N of each (3 at most)
//   --draw       the game's draw time a frame against bare Raylib-cs drawing the same (needs a display);
//                --rounds N rounds of each way (12 when left out)
//   --party      the climb and the drawn fight with four hired mercenaries beside the hero
int stage = 1, seed = 1, hero = 1, endless = 0, runs = 7, floors = int.MaxValue, rounds = Drawing.Rounds;
string? program = null;
var flags = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    bool hasNumber = i + 1 < args.Length && int.TryParse(args[i + 1], out _);
    switch (a)
    {
        case "--stage": stage = int.Parse(args[++i]); break;
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--hero": hero = int.Parse(args[++i]); break;
        case "--runs": runs = int.Parse(args[++i]); break;
        case "--floors": floors = int.Parse(args[++i]); break;
        case "--rounds": rounds = int.Parse(args[++i]); break;
        case "--program": program = args[++i]; break;
        case "--endless": endless = hasNumber ? int.Parse(args[++i]) : 100_000; break;
        case "--bare-window": return Tower.Bench.Bare.Window();
        case "--bare-fight": return Memory.BareFight(args[i + 1], args[i + 2]);
        case "--sturdy" or "--compare" or "--sound" or "--startup" or "--draw" or "--allocations" or "--memory" or "--party": flags.Add(a); break;
        default:
            Console.Error.WriteLine($"unknown option \"{a}\"; see the comment at the top of tools/Tower.Bench/Program.cs");
            return 2;
    }
}

if (flags.Contains("--startup")) return StartUp.Run(program, runs);
var content = FileDataFolder.Locate();
if (flags.Contains("--draw")) return Drawing.Run(content, seed, rounds, flags.Contains("--party"));
if (flags.Contains("--memory")) return Memory.Run(content, program, Math.Min(runs, 3));
if (endless > 0)
{
    new Climb(content, 0, seed, hero, sturdy: true, endless, flags.Contains("--compare"), flags.Contains("--sound"), flags.Contains("--allocations")).Run();
    return 0;
}
new Climb(content, stage, seed, hero, flags.Contains("--sturdy"), floors, flags.Contains("--compare"), flags.Contains("--sound"), flags.Contains("--allocations"),
    flags.Contains("--party")).Run();
Console.WriteLine();
Loop.Play(content, seed, hero, flags.Contains("--sturdy"), floors);
return 0;
