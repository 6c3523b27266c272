namespace Tower.Engine.Net;

/// <summary>Posts URL-encoded forms to the account server. The task never faults: a failure is a
/// reply with <see cref="FormReply.Failed"/> set. Timed sequences wait for it and resume on the game thread.</summary>
public interface IFormPoster
{
    Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields);
}
