using System.Net;

namespace Tower.Engine.Net;

/// <summary>
/// Form posts over HTTP(S) with the standard URL encoding, a timeout, and this device's key in the
/// "X-Device-Key" header. The server's address may arrive later (an embedded server still starting).
/// </summary>
public sealed class HttpFormPoster : IFormPoster, IDisposable
{
    public const string DeviceKeyHeader = "X-Device-Key";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    readonly HttpClient _client;
    readonly Func<Task<Uri>> _address;
    readonly string _deviceKey;

    public HttpFormPoster(Func<Task<Uri>> address, string deviceKey, TimeSpan? timeout = null)
    {
        this._address = address;
        this._deviceKey = deviceKey;
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
        {
            Timeout = timeout ?? DefaultTimeout,
        };
    }

    public async Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        try
        {
            var baseUri = await _address().ConfigureAwait(false);
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUri, path))
            {
                Content = new FormUrlEncodedContent(fields),
            };
            request.Headers.Add(DeviceKeyHeader, _deviceKey);
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return FormReply.Failure((int)response.StatusCode);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new FormReply(false, body, 200);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException
            or InvalidOperationException or UriFormatException or IOException or ArgumentException)
        {
            return FormReply.Failure();
        }
    }

    /// <summary>
    /// Checks a configured server address: it must be an absolute https:// address, or http:// on a
    /// loopback address (the embedded server, a developer's own). Throws <see cref="ArgumentException"/>.
    /// </summary>
    public static Uri CheckAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"the account server address \"{text}\" is not an http(s) address");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            throw new ArgumentException($"the account server address \"{text}\" must use https:// (plain http:// is only for this computer)");
        if (!uri.AbsolutePath.EndsWith('/')) uri = new Uri(uri.AbsoluteUri + "/");
        return uri;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public void Dispose() => _client.Dispose();
}
