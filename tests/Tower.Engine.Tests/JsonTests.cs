/*
 * Pins down the Json helper, which parses text into nodes, reads nodes as numbers or strings, and
 * writes them back as compact text. A number must read the same whether its node was parsed or
 * built from a C# value. Failure has two forms: ParseObject answers null, while Int throws.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Engine.Tests;

public sealed class JsonTests
{
    [Fact]
    public void TextIsCompactKeepsOrderAndWritesChineseAsIs()
    {
        var node = new JsonObject
        {
            ["z"] = 1,
            ["名字"] = "勇者",
            ["a"] = new JsonArray(0.1, 2.5f, 1e20, 100.0),
            ["esc"] = "\"<&>\\\n",
        };
        // The default encoder of System.Text.Json would escape the Chinese characters and <, & and
        // >; here only the quote, the backslash and the line end are escaped. A whole double loses
        // its fraction, so 100.0 becomes 100.
        Assert.Equal("""{"z":1,"名字":"勇者","a":[0.1,2.5,1E+20,100],"esc":"\"<&>\\\n"}""", Json.Text(node));
    }

    [Fact]
    public void TextRoundTripsThroughParse()
    {
        const string text = """{"b":[1,{"c":"塔"}],"a":-0.5,"t":true,"n":null}""";
        Assert.Equal(text, Json.Text(Json.ParseObject(text)));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. A string that holds a
    /// number is read by the same rule: "0.5" gives 0.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("1.4999", 1)]
    [InlineData("1.5e1", 15)]
    [InlineData("\"12\"", 12)]
    [InlineData("\"0.5\"", 0)]
    [InlineData("-7", -7)]
    public void IntRoundsHalfToEven(string text, int expected)
    {
        Assert.Equal(expected, Json.Int(Json.Parse(text)));
        Assert.Equal(expected, Json.Long(Json.Parse(text)));
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold: Float gives the neighbour ending
    /// in 2, while Long and Str must stay exact and so cannot go through a double. 0.1f must read
    /// as 0.1, where plain widening would give 0.10000000149011612. A null node reads as zero or
    /// empty text.
    /// </summary>
    public static TheoryData<JsonNode?, long, double, string> Values() => new()
    {
        { null, 0, 0.0, "" },
        { Json.Parse("9007199254740993"), 9007199254740993, 9007199254740992.0, "9007199254740993" },
        { Json.Parse("2.50"), 2, 2.5, "2.5" },
        { JsonValue.Create(7), 7, 7.0, "7" },
        { JsonValue.Create(0.1f), 0, 0.1, "0.1" },
        { JsonValue.Create(2.5m), 2, 2.5, "2.5" },
        { JsonValue.Create("3.5"), 4, 3.5, "3.5" },
    };

    [Theory, MemberData(nameof(Values))]
    public void NumbersReadTheSameWhateverTheyWereBuiltFrom(JsonNode? node, long asLong, double asFloat, string asText)
    {
        Assert.Equal(asLong, Json.Long(node));
        Assert.Equal(asFloat, Json.Float(node));
        Assert.Equal(asText, Json.Str(node));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("\"abc\"")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("1e30")]
    public void WhatIsNotAnIntThrows(string text)
    {
        Assert.ThrowsAny<Exception>(() => Json.Int(Json.Parse(text)));
    }

    /// <summary>
    /// Valid JSON is refused too when its root is not an object. By default a JsonNode tree notices
    /// a repeated name only once that object's members are used, so the nested "b" has to be looked
    /// for during the parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("\"s\"")]
    [InlineData("null")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":{\"b\":1,\"b\":2}}")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public void ParseObjectRefuses(string text)
    {
        Assert.Null(Json.ParseObject(text));
    }

    [Fact]
    public void TextThatIsNotValidUtf16IsNotJson()
    {
        // kept out of a theory's data, whose serialisation would mend the lone surrogates
        foreach (var text in new[] { "{\"a\":\"\uD800\"}", "\uDC00", "{\"\uD83D\":1}" })
            Assert.Null(Json.ParseObject(text));
    }

    [Fact]
    public void NotANumberIsWrittenAndReadBack()
    {
        // JSON has no literal for NaN, so Text must write something that ParseObject accepts and
        // Float turns back into NaN; the test leaves that form open.
        var text = Json.Text(new JsonObject { ["x"] = double.NaN });
        Assert.True(double.IsNaN(Json.Float(Json.ParseObject(text)!["x"])));
    }
}
