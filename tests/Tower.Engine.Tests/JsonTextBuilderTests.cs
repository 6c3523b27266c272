using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Engine.Tests;

public sealed class JsonTextBuilderTests
{
    public static TheoryData<int, string, float, float> Records => new()
    {
        { 1, "史莱姆", 10f, 3.5f },
        { 123456, "名字\"<&>\\\n\t\u0001", 1e20f, -0.1f },
        { -7, "", float.NaN, float.PositiveInfinity },
        { int.MaxValue, "boss（首领）", float.NegativeInfinity, 16777217f },
        { 0, "a", float.Epsilon, float.MaxValue },
    };

    /// <summary>A record written member by member is the very text the object of the same members gives,
    /// again and again from the same builder.</summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void WritesWhatTheObjectWrites(int whole, string text, float first, float second)
    {
        var node = new JsonObject { ["n"] = whole, ["s"] = text, ["f"] = first, ["g"] = second, ["m"] = 0 };
        var builder = new JsonTextBuilder();
        for (int round = 0; round < 2; round++)
        {
            string written = builder.Begin().Member("n", whole).Member("s", text).Member("f", first).Member("g", second).Member("m", 0).End();
            Assert.Equal(Json.Text(node), written);
        }
    }

    [Fact]
    public void AnEmptyObjectAndASpanOfAString()
    {
        var builder = new JsonTextBuilder();
        Assert.Equal("{}", builder.Begin().End());
        Assert.Equal(Json.Text(new JsonObject { ["ico"] = "slime" }), builder.Begin().Member("ico", "Img/Enemy/slime".AsSpan(10)).End());
    }
}
