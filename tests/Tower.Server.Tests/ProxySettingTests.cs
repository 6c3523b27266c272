/*
 * Checks that the server validates its trusted proxies as it starts: an address or a network lets
 * it listen, while a host name, an empty text or a prefix over 32 bits for IPv4 makes StartAsync
 * throw.
 */
namespace Tower.Server.Tests;

public sealed class ProxySettingTests
{
    [Theory]
    [InlineData("10.0.0.5", true)]
    [InlineData("10.0.0.0/24", true)]
    [InlineData("2001:db8::/32", true)]
    [InlineData("10.0.0.0/33", false)]
    [InlineData("proxy.internal", false)]
    [InlineData("", false)]
    public async Task A_trusted_proxy_must_be_an_address_or_a_network(string proxy, bool accepted)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tower-server-tests", Guid.NewGuid().ToString("N"));
        var options = new AccountServerOptions { Database = Path.Combine(folder, "accounts.db"), TrustForwardedHeaders = true };
        options.TrustedProxies.Add(proxy);
        if (accepted)
        {
            await using var server = await AccountServer.StartAsync(options);
            Assert.NotEmpty(server.ListeningOn);
        }
        else
        {
            var refused = await Assert.ThrowsAsync<ArgumentException>(() => AccountServer.StartAsync(options));
            Assert.Contains("not an address or a network", refused.Message);
        }
        // The server is already disposed here, as its scope ended with the block above.
        // IOException also covers a folder that was never created.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
