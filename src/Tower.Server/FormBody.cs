using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tower.Server;

/// <summary>
/// A strict reader of application/x-www-form-urlencoded bodies. Unlike a lenient decoder it refuses
/// (400) what a well-behaved client never sends: a "%" not followed by two hex digits, bytes that are
/// not UTF-8 once decoded, and a NUL character in a name or a value. Too many fields or an over-long
/// field name is 413, as a body too large is.
/// </summary>
internal static class FormBody
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 64;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The fields by name, each with its values in the order sent; or null and the status to answer.</summary>
    public static (Dictionary<string, List<string>>? Fields, int Status) Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var count = 0;
        var buffer = new byte[body.Length];
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.IsEmpty) continue;
            if (++count > MaxFields) return (null, StatusCodes.Status413PayloadTooLarge);
            var eq = pair.IndexOf((byte)'=');
            var key = Decode(eq < 0 ? pair : pair[..eq], buffer);
            var value = Decode(eq < 0 ? [] : pair[(eq + 1)..], buffer);
            if (key is null || value is null) return (null, StatusCodes.Status400BadRequest);
            if (key.Length > MaxKeyLength) return (null, StatusCodes.Status413PayloadTooLarge);
            if (!fields.TryGetValue(key, out var values)) fields[key] = values = [];
            values.Add(value);
        }
        return (fields, StatusCodes.Status200OK);
    }

    /// <summary>Percent- and plus-decoding, then strict UTF-8; null when either is malformed or a NUL appears.</summary>
    private static string? Decode(ReadOnlySpan<byte> encoded, byte[] buffer)
    {
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == (byte)'+') buffer[n++] = (byte)' ';
            else if (b == (byte)'%')
            {
                if (i + 2 >= encoded.Length) return null;
                var hi = HexValue(encoded[i + 1]);
                var lo = HexValue(encoded[i + 2]);
                if (hi < 0 || lo < 0) return null;
                buffer[n++] = (byte)(hi * 16 + lo);
                i += 2;
            }
            else buffer[n++] = b;
        }
        string text;
        try { text = Strict.GetString(buffer, 0, n); }
        catch (DecoderFallbackException) { return null; }
        return text.Contains('\0') ? null : text;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
