namespace Tower.Engine.Net;

/// <summary>A poster for a game with no account server: every request fails as unreachable.</summary>
public sealed class UnreachablePoster : IFormPoster
{
    public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields) => Task.FromResult(FormReply.Failure());
}
