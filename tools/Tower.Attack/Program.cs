using Tower.Attack;

// What the account and the save stand up to, with figures (a campaign, not a test: it takes minutes).
//   dotnet run -c Release --project tools/Tower.Attack [-- --garbage] [--attack] [--kills [RANDOM]] [--jobs N]
//   --garbage  every stored value of the permanent progress damaged in hundreds of ways, one at a
//              time, on a player whose cloud copy is good: the game starts, a run starts and climbs,
//              and the cloud copy must stay one a log-in accepts; --key KEY damages that stored key only
//   --attack   log-ins of many players behind one address, guessing at a known account from many
//              addresses, and probing names and making accounts through creation from one address;
//              --seconds S makes the guessing last S seconds (20) and each creation flood S/4
//   --kills    the real game program killed before every store write of a played session (a log-in,
//              two runs, both settlements) and at RANDOM random moments (100 unless given): what it
//              leaves must be one of its commits, with no diamond doubled or lost; --jobs N games at once;
//              --placed N kills before N writes spread over the session instead of before every one
//              (--kills 0 --placed 0 only plays the session and prints its writes and commits)
// With none of them, all three run.
bool garbage = args.Contains("--garbage"), attack = args.Contains("--attack"), kills = args.Contains("--kills");
if (!garbage && !attack && !kills) garbage = attack = kills = true;
int Number(string option, int fallback)
{
    int i = Array.IndexOf(args, option);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0 ? n : fallback;
}
int failures = 0;
int key = Array.IndexOf(args, "--key");
if (garbage) failures += await GarbageCampaign.RunAsync(Console.Out, key >= 0 && key + 1 < args.Length ? args[key + 1] : null);
if (attack) failures += await AttackCampaign.RunAsync(Console.Out, Number("--seconds", 20));
if (kills)
    failures += await KillCampaign.RunAsync(Console.Out, Number("--kills", 100), Math.Max(1, Number("--jobs", Math.Max(1, Environment.ProcessorCount / 2))),
        args.Contains("--placed") ? Number("--placed", 0) : null);
Console.WriteLine(failures == 0 ? "campaign: no faults" : $"campaign: {failures} faults");
return failures == 0 ? 0 : 1;
