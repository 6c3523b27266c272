using System.Text;
using System.Text.Json;

namespace Tower.LayoutFormat;

public static partial class LayoutFormatter
{
    /// <summary>A JSON value as it is written: a scalar keeps its source text, an array remembers the blank lines between its items.</summary>
    abstract record Value;

    sealed record Scalar(string Raw) : Value;

    /// <summary>A member of an object; <see cref="Key"/> is written as in the file, with its quotes.</summary>
    sealed record Member(string Key, Value Value)
    {
        public string Name => Key[1..^1];
    }

    sealed record Obj(List<Member> Members) : Value
    {
        public Value? this[string key] => Members.FirstOrDefault(m => m.Key == "\"" + key + "\"")?.Value;
    }

    sealed record Item(Value Value, bool BlankBefore);

    sealed record Arr(List<Item> Items) : Value;

    static Obj Read(string text, string file)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new LayoutFormatException($"{file}: the file is empty");
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            RefuseComments(bytes, file);
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true });
            reader.Read();
            var v = ReadValue(ref reader, bytes);
            if (reader.Read()) throw new LayoutFormatException($"{file}: more than one value in the file");
            return v as Obj ?? throw new LayoutFormatException($"{file}: a layout must be a JSON object");
        }
        catch (JsonException e)
        {
            var why = e.Message;
            int at = why.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (at > 0) why = why[..at];
            throw new LayoutFormatException($"{file}: not valid JSON at line {e.LineNumber + 1}: {why}");
        }
    }

    /// <summary>
    /// The game skips comments in a layout, but the formatter would drop them, so it refuses a file that has
    /// one: the note belongs in a "comment" member, which is kept.
    /// </summary>
    static void RefuseComments(byte[] bytes, string file)
    {
        var r = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Allow });
        while (r.Read())
            if (r.TokenType == JsonTokenType.Comment)
            {
                int line = 1 + bytes.AsSpan(0, (int)r.TokenStartIndex).Count((byte)'\n');
                throw new LayoutFormatException($"{file}: a comment at line {line} would be lost; write it as a \"comment\" member of its node");
            }
    }

    /// <summary>Reads the value whose first token the reader is on, leaving it on the value's last token.</summary>
    static Value ReadValue(ref Utf8JsonReader r, byte[] bytes)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new List<Member>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = Raw(r, bytes);
                    r.Read();
                    members.Add(new Member(key, ReadValue(ref r, bytes)));
                }
                return new Obj(members);
            case JsonTokenType.StartArray:
                var items = new List<Item>();
                long end = r.BytesConsumed;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    bool blank = BlankLineBetween(bytes, end, r.TokenStartIndex);
                    items.Add(new Item(ReadValue(ref r, bytes), blank));
                    end = r.BytesConsumed;
                }
                return new Arr(items);
            default:
                return new Scalar(Raw(r, bytes));
        }
    }

    /// <summary>The token as it is written in the file, quotes and escapes included.</summary>
    static string Raw(Utf8JsonReader r, byte[] bytes)
    {
        if (r.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
        {
            // the value span leaves the quotes out but keeps the escapes as written
            return "\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\"";
        }
        return Encoding.UTF8.GetString(r.ValueSpan);
    }

    static bool BlankLineBetween(byte[] bytes, long from, long to)
    {
        int lines = 0;
        for (long i = from; i < to; i++)
            if (bytes[i] == (byte)'\n' && ++lines == 2) return true;
        return false;
    }
}
