using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tower.Server;

/// <summary>
/// The account server: players make an account from their save, log in on another device to fetch it,
/// and keep it up to date from the devices linked to it. Runs inside the game or as its own program.
/// </summary>
public static class AccountServer
{
    /// <summary>Starts listening; the returned server runs until stopped or disposed.</summary>
    public static async Task<RunningAccountServer> StartAsync(AccountServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var ownsStorage = options.Storage is null;
        var storage = options.Storage ?? await AccountStorage.OpenAsync(options.Database, ct).ConfigureAwait(false);
        WebApplication? app = null;
        try
        {
            // The empty builder reads no environment variables, settings files or command line on its
            // own and adds no log output: inside the game, only what the options say applies.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ContentRootPath = Directory.GetCurrentDirectory(),
            });
            builder.WebHost.UseKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
                if (options.Configuration is { } configuration)
                    kestrel.Configure(configuration.GetSection("Kestrel"));
            });
            builder.WebHost.UseUrls(options.Urls);
            // No console lifetime: Ctrl+C and SIGTERM belong to the program hosting the server.
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownTimeout);
            if (options.TrustForwardedHeaders)
                builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
                {
                    forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                    // loopback is known already; proxies on other machines only when named
                    foreach (var proxy in options.TrustedProxies)
                    {
                        if (System.Net.IPAddress.TryParse(proxy, out var address)) forwarded.KnownProxies.Add(address);
                        else forwarded.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
                    }
                });

            // routing alone: the account endpoints are a route group of minimal handlers
            builder.Services.AddRoutingCore();
            app = builder.Build();
            if (options.TrustForwardedHeaders) app.UseForwardedHeaders();
            var api = new AccountApi(storage, options);
            api.Map(app);

            await app.StartAsync(ct).ConfigureAwait(false);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
            if (bound.Length == 0) throw new InvalidOperationException("the account server is not listening on any address");
            return new RunningAccountServer(app, storage, ownsStorage, bound);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            if (ownsStorage) storage.Dispose();
            throw;
        }
    }

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
