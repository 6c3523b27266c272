using Microsoft.AspNetCore.Http;

namespace Tower.Server;

/// <summary>
/// One request to an account endpoint as its handler sees it: the device key from the X-Device-Key
/// header and the fields of the url-encoded form, both checked and read by <see cref="AccountFormFilter"/>
/// before the handler runs. Binding makes an empty one; the filter fills it or answers itself.
/// </summary>
internal sealed class AccountRequest
{
    private AccountRequest(HttpContext context) => Context = context;

    public HttpContext Context { get; }
    public CancellationToken Aborted => Context.RequestAborted;

    /// <summary>The sender's well-formed device key.</summary>
    public string DeviceKey { get; private set; } = "";

    /// <summary>The sender's address (the forwarded one behind a trusted proxy).</summary>
    public string Address => Context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private Dictionary<string, List<string>> _fields = new(StringComparer.Ordinal);

    /// <summary>The field's one value; null when it is missing or sent more than once.</summary>
    public string? Field(string key) => _fields.TryGetValue(key, out var values) && values.Count == 1 ? values[0] : null;

    internal void Fill(string deviceKey, Dictionary<string, List<string>> fields)
    {
        DeviceKey = deviceKey;
        _fields = fields;
    }

    /// <summary>How an endpoint's parameter of this type is bound: nothing is read here.</summary>
    public static ValueTask<AccountRequest?> BindAsync(HttpContext context) => ValueTask.FromResult<AccountRequest?>(new AccountRequest(context));
}
