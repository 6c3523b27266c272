using Tower.Attack;

// What the account and the save stand up to, with figures (a campaign, not a test: it takes minutes).
//   dotnet run -c Release --project tools/Tower.Attack [-- --garbage] [--attack]
//   --garbage  every stored value of the permanent progress damaged in hundreds of ways, one at a
//              time, on a player whose cloud copy is good: the game starts, a run starts and climbs,
//              and the cloud copy must stay one a log-in accepts
//   --attack   log-ins of many players behind one address, guessing at a known account from many
//              addresses, and probing names and making accounts through creation from one address
// With neither, both run.
bool garbage = args.Contains("--garbage"), attack = args.Contains("--attack");
if (!garbage && !attack) garbage = attack = true;
int failures = 0;
if (garbage) failures += await GarbageCampaign.RunAsync(Console.Out);
if (attack) failures += await AttackCampaign.RunAsync(Console.Out);
return failures == 0 ? 0 : 1;
