using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tower.Engine.Data;

/// <summary>
/// Writes the compact JSON text of an object member by member into one buffer kept from write to
/// write, so a record written again and again (on every floor) costs only its finished text: no
/// object of nodes, no writer, no buffer made anew. The text is exactly what <see cref="Json.Text"/>
/// writes for the same members in the same order. One builder serves one thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the writer holds no resource: it writes into the kept buffer, managed memory, and is reset for each text")]
public sealed class JsonTextBuilder
{
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _writer;

    public JsonTextBuilder() => _writer = new Utf8JsonWriter(_buffer, Json.WriterOptions);

    /// <summary>Starts a new object, dropping whatever was written before.</summary>
    public JsonTextBuilder Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        return this;
    }

    public JsonTextBuilder Member(string name, int value)
    {
        _writer.WriteNumber(name, value);
        return this;
    }

    /// <summary>A float member; NaN and the infinities as the named literals <see cref="Json.Text"/> writes.</summary>
    public JsonTextBuilder Member(string name, float value)
    {
        if (float.IsFinite(value)) _writer.WriteNumber(name, value);
        else _writer.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        return this;
    }

    public JsonTextBuilder Member(string name, ReadOnlySpan<char> value)
    {
        _writer.WriteString(name, value);
        return this;
    }

    /// <summary>Ends the object and gives its text.</summary>
    public string End()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
