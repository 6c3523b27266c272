/*
 * Sends requests to a running server and looks at the HTTP side of the answers: status, Allow and
 * Content-Type headers, body and log lines. Most requests are built by hand and sent through the
 * harness's client, because the tests need the response headers or must leave out the key. Each
 * test starts its own server, and the paths come from the ServerHarness constants.
 */
using System.Net;

namespace Tower.Server.Tests;

/// <summary>What the route group answers around the handlers: the methods it takes, the case of the
/// path, the reply's type, and a refusal of the device key before the form is even read.</summary>
public class RouteTests
{
    [Theory]
    [InlineData("GET")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task A_known_path_by_another_method_is_405_naming_post(string method)
    {
        await using var h = await ServerHarness.StartAsync();
        foreach (var path in new[] { ServerHarness.Create, ServerHarness.Load, ServerHarness.Save })
        {
            using var response = await h.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
            // HttpClient files Allow under the content headers. The comparison is exact, so a
            // route that began to take a second method would fail here.
            Assert.Equal(["POST"], response.Content.Headers.Allow);
        }
    }

    [Fact]
    public async Task Paths_are_matched_whatever_their_case_and_replies_are_utf8_text()
    {
        await using var h = await ServerHarness.StartAsync();
        var key = ServerHarness.NewDeviceKey();
        // The odd casing must reach the create handler: "1" means the account was made, and the
        // log-in below finds it.
        Assert.Equal((HttpStatusCode.OK, "1"), await h.PostAsync("API/approve/PHONESAVE", key,
            ("username", "local0001"), ("usersave", ServerHarness.Snap()), ("userphone", "塔主"), ("password", "secret")));
        using var request = new HttpRequestMessage(HttpMethod.Post, ServerHarness.Load)
        {
            Content = new FormUrlEncodedContent([new("username", "塔主"), new("password", "secret")]),
        };
        request.Headers.Add(DeviceKeys.HeaderName, key);
        using var response = await h.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        Assert.Equal(ServerHarness.Snap(), await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The status depends on the route: a save without a key is 403, as with an unlinked key, while
    /// the other two answer 400.
    /// </summary>
    [Theory]
    [InlineData(ServerHarness.Create, HttpStatusCode.BadRequest)]
    [InlineData(ServerHarness.Load, HttpStatusCode.BadRequest)]
    [InlineData(ServerHarness.Save, HttpStatusCode.Forbidden)]
    public async Task A_missing_key_is_refused_before_the_body_is_looked_at(string path, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        // a body that is not a form at all would be 415 if it were read first
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
        using var response = await h.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());
        // The reply body is empty, so the reason for the refusal is found only in the server's
        // log.
        Assert.Contains(h.LogLines, l => l.Contains("(no device key)"));
    }
}
