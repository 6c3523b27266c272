namespace Tower.Engine.Net;

/// <summary>The outcome of a form post: the reply text, or a connection failure (no answer, a
/// timeout, or an answer that is not a success).</summary>
public sealed record FormReply(bool Failed, string Body, int Status)
{
    public static FormReply Failure(int status = 0) => new(true, "", status);
}
