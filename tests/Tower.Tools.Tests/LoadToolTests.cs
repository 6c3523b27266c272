using Tower.Server;

namespace Tower.Tools.Tests;

/// <summary>The load tool against an account server of its own, as the README runs it (forwarded
/// headers trusted, each client its own address), with two clients for two seconds.</summary>
public class LoadToolTests
{
    [Fact]
    public async Task Two_clients_save_for_two_seconds_and_every_account_holds_its_last_snapshot()
    {
        var dir = Directory.CreateTempSubdirectory("tower-load-test").FullName;
        try
        {
            await using (var server = await AccountServer.StartAsync(new AccountServerOptions
            {
                DatabasePath = Path.Combine(dir, "accounts.db"),
                TrustForwardedHeaders = true,
            }))
            {
                var r = await ToolProcess.RunAsync("Tower.Load", ["--server", server.Address.ToString(), "--clients", "2", "--seconds", "2", "--login-every", "20"]);
                ToolProcess.Reached(r, [@"^save +[1-9]\d* .* 0$", @"^load +[1-9]\d* .* 0$", @"^check: 2 of 2 accounts hold their last acknowledged snapshot, 0 hold the unanswered save after it, 0 lost a save, 0 hold another client's"]);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
