using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Hosting;

namespace Tower.Server;

/// <summary>
/// GET /health: 200 "ok" when the database answers a read of the accounts table within
/// <see cref="HealthTimeout"/>, 503 otherwise, and 503 "stopping" once the server has been told to stop
/// (so a proxy or a load balancer sends no new players to it while it finishes the saves under way).
/// </summary>
internal sealed partial class AccountApi
{
    public const string HealthPath = "/health";
    private static readonly TimeSpan HealthTimeout = TimeSpan.FromSeconds(5);

    private async Task<ContentHttpResult> HealthAsync(IHostApplicationLifetime lifetime, CancellationToken ct)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested) return Unhealthy("stopping");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(HealthTimeout);
        try
        {
            await _storage.CheckAsync(limit.Token).ConfigureAwait(false);
            return Reply("ok");
        }
        catch (Exception e) when (!ct.IsCancellationRequested && e is not OutOfMemoryException)
        {
            Log("health", $"503 (the database did not answer: {e.GetType().Name}: {e.Message})");
            return Unhealthy("database unavailable");
        }
    }

    private static ContentHttpResult Unhealthy(string why) =>
        TypedResults.Text(why, "text/plain; charset=utf-8", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
}
