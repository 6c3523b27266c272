using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Tower.Server;

/// <summary>
/// What every account endpoint does before its own work: the device key must be there, once and well
/// formed (otherwise the endpoint's own refusal status), and the body must be a url-encoded form that
/// reads cleanly (415 for another kind of body, 413 past the size limits, 400 when malformed). A fault
/// of the handler is a 500 and one log line; a client that hangs up is only logged.
/// </summary>
internal sealed class AccountFormFilter(AccountApi api, string what, int noKeyStatus) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        try
        {
            if (DeviceKey(context) is not { } key) return api.Refuse(noKeyStatus, what, "no device key");
            var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
            if (form is null) return api.Refuse(status, what, "unreadable form");
            invocation.GetArgument<AccountRequest>(0).Fill(key, form);
            return await next(invocation).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            api.Log(what, "client went away");
            return TypedResults.Empty;
        }
        catch (Exception e)
        {
            api.Log(what, $"failed: {e.GetType().Name}");
            return TypedResults.StatusCode(StatusCodes.Status500InternalServerError);
        }
    }

    private static string? DeviceKey(HttpContext context)
    {
        var values = context.Request.Headers[DeviceKeys.HeaderName];
        return values.Count == 1 && DeviceKeys.IsWellFormed(values[0]) ? values[0] : null;
    }

    private static async Task<(Dictionary<string, List<string>>? Form, int Status)> ReadFormAsync(HttpContext context)
    {
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, StatusCodes.Status415UnsupportedMediaType);
        using var body = new MemoryStream();
        try
        {
            // Kestrel stops the body at its size limit (413) while it is read.
            await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode);
        }
        return FormBody.Parse(body.GetBuffer().AsSpan(0, (int)body.Length));
    }
}
