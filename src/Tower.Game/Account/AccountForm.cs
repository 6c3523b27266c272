using Tower.Engine.Net;
using Tower.Game.Ui;

namespace Tower.Game.Account;

/// <summary>
/// What the account form tells the player: its own checks before anything is sent, and what a reply
/// of the account server means when it is not an answer. The limits are the server's, both taken from
/// <see cref="AccountName"/>: it refuses a blank name, a name with characters a name may not hold, a
/// name over 32 characters once normalised, an empty password, one over 64 and, for a new account,
/// one under 6.
/// </summary>
public static class AccountForm
{
    public const int MaxNameLength = AccountName.MaxLength;
    public const int MaxPasswordLength = AccountName.MaxPasswordLength;

    public const string EnterName = "请输入账号";
    public const string EnterPassword = "请输入密码";
    public const string NameTooLong = "账号最多32个字符";
    public const string PasswordTooLong = "密码最多64个字符";
    public const string NameNotDrawable = "账号含有无法显示的字符";
    public const string NameInvalid = "账号含有不能使用的字符";
    public const string PasswordTooShort = "密码至少6位";

    /// <summary>No answer at all: the server is down, unreachable or too slow.</summary>
    public const string ConnectionFailed = "服务器连接失败";
    /// <summary>The server refused the name or the password as invalid (its reply 400).</summary>
    public const string Refused = "账号或密码不符合要求";
    /// <summary>Refused for now (429): too many failed log-ins on this account or from this address,
    /// or too many accounts made from this address.</summary>
    public const string TooManyTries = "尝试次数过多，请稍后再试";
    /// <summary>The progress is larger than the server takes (413).</summary>
    public const string TooLarge = "存档过大，无法上传";
    /// <summary>Any other failure of the server, or a reply the game cannot use.</summary>
    public const string ServerError = "服务器出错，请稍后再试";

    /// <summary>
    /// Checks the form before it is sent: null when it may go, else the message to show. A new
    /// account's name must draw in the game's font, since the game shows it; a log-in takes the name
    /// as it was made.
    /// </summary>
    public static string? Check(string name, string password, bool creating)
    {
        if (string.IsNullOrWhiteSpace(name)) return EnterName;
        if (password.Length == 0) return EnterPassword;
        if (!AccountName.HasOnlyAllowedCharacters(name.Trim())) return NameInvalid;
        // the name as the server keeps it: trimmed and normalised
        if (AccountName.Normalise(name) is not { } kept) return NameTooLong;
        if (password.Length > MaxPasswordLength) return PasswordTooLong;
        if (creating && !AccountName.IsPasswordLongEnough(password)) return PasswordTooShort;
        if (creating && DrawableCharacters.FirstMissing(kept) != null) return NameNotDrawable;
        return null;
    }

    /// <summary>The message for a reply that is not an answer; null when the server did answer.</summary>
    public static string? Problem(FormReply reply)
    {
        if (!reply.Failed) return null;
        return reply.Status switch
        {
            0 => ConnectionFailed,
            400 => Refused,
            413 => TooLarge,
            429 => TooManyTries,
            _ => ServerError,
        };
    }

    /// <summary>The reply of a finished request; a request that broke down counts as no answer.</summary>
    public static FormReply ReplyOf(Task<FormReply> request) =>
        request.IsCompletedSuccessfully ? request.Result : FormReply.Failure();
}
