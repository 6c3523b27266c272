using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Tower.Server;

/// <summary>429 Too Many Requests with the whole seconds to wait (at least one) in Retry-After.</summary>
internal sealed class RetryLaterResult(TimeSpan wait) : IResult, IStatusCodeHttpResult
{
    public int StatusCode => StatusCodes.Status429TooManyRequests;
    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    /// <summary>The seconds the reply tells the client to wait.</summary>
    public long Seconds { get; } = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));

    public Task ExecuteAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCode;
        context.Response.Headers.RetryAfter = Seconds.ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }
}
