using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Tower.Server;

/// <summary>
/// The three form endpoints under /api/Approve. Every reply is text/plain UTF-8. What gets logged is
/// the outcome and sizes, never a password, a device key, an account name or a snapshot.
/// </summary>
internal sealed class AccountApi
{
    public const string CreatePath = "/api/Approve/phonesave";
    public const string LoadPath = "/api/Approve/load";
    public const string SavePath = "/api/Approve/save";

    public const int MaxNameLength = 32;
    public const int MaxPasswordLength = 64;

    private const string Ok = "1";
    private const string Taken = "2";
    private const string WrongLogin = "1";

    private readonly IAccountStorage _storage;
    private readonly PasswordHasher _hasher;
    private readonly LoginRateLimiter _limiter;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private readonly int _maxSnapshotBytes;
    private readonly FormOptions _formOptions;

    public AccountApi(IAccountStorage storage, AccountServerOptions options)
    {
        _storage = storage;
        _hasher = new PasswordHasher(options.PasswordIterations);
        _limiter = new LoginRateLimiter(options.MaxFailures, options.FailureWindow, options.Clock);
        _clock = options.Clock;
        _log = options.Log;
        _maxSnapshotBytes = options.MaxSnapshotBytes;
        _formOptions = new FormOptions
        {
            BufferBody = false,
            ValueCountLimit = 16,
            KeyLengthLimit = 64,
            // Values are measured in characters once decoded; the body limit bounds them anyway, and the
            // snapshot's own limit is checked in bytes below.
            ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBodyBytes),
        };
    }

    public async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        Func<HttpContext, Task>? endpoint =
            path.Equals(CreatePath, StringComparison.OrdinalIgnoreCase) ? CreateAsync :
            path.Equals(LoadPath, StringComparison.OrdinalIgnoreCase) ? LoadAsync :
            path.Equals(SavePath, StringComparison.OrdinalIgnoreCase) ? SaveAsync : null;
        if (endpoint is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "POST";
            return;
        }
        try
        {
            await endpoint(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            Log(path, "client went away");
        }
        catch (Exception e)
        {
            Log(path, $"failed: {e.GetType().Name}");
            if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
    }

    // phonesave: username (device identity), usersave (snapshot), userphone (account name), password.
    private async Task CreateAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "create", "unreadable form");
            return;
        }
        var snapshot = Field(form, "usersave");
        var name = Field(form, "userphone");
        var password = Field(form, "password");
        if (snapshot is null || !AreCredentialsValid(name, password))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "missing or invalid fields");
            return;
        }
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
        {
            Refuse(context, StatusCodes.Status413PayloadTooLarge, "create", $"snapshot of {snapshotBytes} bytes");
            return;
        }
        // A quick answer for a taken name; the insert below settles a race between two new accounts.
        if (await _storage.FindAsync(name, ct).ConfigureAwait(false) is not null)
        {
            Log("create", "name taken");
            await ReplyAsync(context, Taken).ConfigureAwait(false);
            return;
        }
        var hash = _hasher.Hash(password);
        var now = _clock.GetUtcNow();
        var created = await _storage.CreateAsync(
            new StoredAccount(name, hash, snapshot, now, now), DeviceKeys.Hash(key), ct).ConfigureAwait(false);
        Log("create", created ? $"created (snapshot {snapshotBytes} bytes)" : "name taken");
        await ReplyAsync(context, created ? Ok : Taken).ConfigureAwait(false);
    }

    // load: username (account name), password.
    private async Task LoadAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "load", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "load", "unreadable form");
            return;
        }
        var name = Field(form, "username");
        var password = Field(form, "password");
        if (!AreCredentialsValid(name, password))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "load", "missing or invalid fields");
            return;
        }

        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!_limiter.TryBegin(name, address))
        {
            Refuse(context, StatusCodes.Status429TooManyRequests, "load", "too many failed log-ins");
            return;
        }
        StoredAccount? account;
        bool right;
        try
        {
            account = await _storage.FindAsync(name, ct).ConfigureAwait(false);
            if (account is null)
            {
                _hasher.VerifyDummy(password);
                right = false;
            }
            else right = _hasher.Verify(password, account.Password);
        }
        catch
        {
            // Nothing was learned about the password; the attempt is neither a failure nor a success.
            _limiter.Succeed(name, address);
            throw;
        }

        if (!right || account is null)
        {
            _limiter.Fail(name, address);
            Log("load", account is null ? "refused (unknown account)" : "refused (wrong password)");
            await ReplyAsync(context, WrongLogin).ConfigureAwait(false);
            return;
        }
        _limiter.Succeed(name, address);
        await _storage.LinkDeviceAsync(name, DeviceKeys.Hash(key), ct).ConfigureAwait(false);
        if (_hasher.NeedsRehash(account.Password))
        {
            await _storage.ReplacePasswordAsync(name, _hasher.Hash(password), _clock.GetUtcNow(), ct).ConfigureAwait(false);
            Log("load", "password hash upgraded");
        }
        Log("load", $"ok (snapshot {Encoding.UTF8.GetByteCount(account.Snapshot)} bytes)");
        await ReplyAsync(context, account.Snapshot).ConfigureAwait(false);
    }

    // save: username (device identity or account name), usersave (snapshot), userphone (account name).
    private async Task SaveAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status403Forbidden, "save", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "save", "unreadable form");
            return;
        }
        var snapshot = Field(form, "usersave");
        var name = Field(form, "userphone");
        if (snapshot is null || string.IsNullOrEmpty(name))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "save", "missing fields");
            return;
        }
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
        {
            Refuse(context, StatusCodes.Status413PayloadTooLarge, "save", $"snapshot of {snapshotBytes} bytes");
            return;
        }
        var linked = name.Length <= MaxNameLength
            && DeviceKeys.MatchesAny(key, await _storage.GetDeviceKeyHashesAsync(name, ct).ConfigureAwait(false));
        if (!linked || !await _storage.ReplaceSnapshotAsync(name, snapshot, _clock.GetUtcNow(), ct).ConfigureAwait(false))
        {
            Refuse(context, StatusCodes.Status403Forbidden, "save", "device not linked to the account");
            return;
        }
        Log("save", $"saved (snapshot {snapshotBytes} bytes)");
        await ReplyAsync(context, Ok).ConfigureAwait(false);
    }

    private static string? DeviceKey(HttpContext context)
    {
        var values = context.Request.Headers[DeviceKeys.HeaderName];
        return values.Count == 1 && DeviceKeys.IsWellFormed(values[0]) ? values[0] : null;
    }

    private async Task<(IFormCollection? Form, int Status)> ReadFormAsync(HttpContext context)
    {
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, StatusCodes.Status415UnsupportedMediaType);
        try
        {
            return (await context.Request.ReadFormAsync(_formOptions, context.RequestAborted).ConfigureAwait(false), StatusCodes.Status200OK);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's body limit (413) or a malformed body (400).
            return (null, e.StatusCode);
        }
        catch (InvalidDataException)
        {
            // Too many fields, or a key or value over the form limits.
            return (null, StatusCodes.Status413PayloadTooLarge);
        }
    }

    /// <summary>The field's one value; null when it is missing or sent more than once.</summary>
    private static string? Field(IFormCollection form, string key) =>
        form.TryGetValue(key, out var values) && values.Count == 1 ? values[0] : null;

    private static bool AreCredentialsValid([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? password) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength
        && !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;

    private static Task ReplyAsync(HttpContext context, string text)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }

    private void Refuse(HttpContext context, int status, string what, string why)
    {
        context.Response.StatusCode = status;
        Log(what, $"{status} ({why})");
    }

    private void Log(string what, string line)
    {
        if (_log is null) return;
        try { _log($"{what}: {line}"); }
        catch { /* a failing log must not fail the request */ }
    }
}
