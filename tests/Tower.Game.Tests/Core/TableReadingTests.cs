using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Content;

namespace Tower.Game.Tests.Core;

/// <summary>The typed records read a table's values as the game's JSON reading always has
/// (<see cref="Json.Int"/>, <see cref="Json.Float"/>, <see cref="Json.Str"/>): the same number or text
/// for every form a value may take, and a fault where that reading throws.</summary>
public class TableReadingTests
{
    static string Hero(string member, string? value) =>
        value == null ? """{"role":{"1":{}}}""" : "{\"role\":{\"1\":{\"" + member + "\":" + value + "}}}";

    static string Enemy(string? value) =>
        value == null ? """{"enemy":{"1":{}}}""" : "{\"enemy\":{\"1\":{\"life\":" + value + "}}}";

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("12")]
    [InlineData("\"12\"")]
    [InlineData("-7")]
    [InlineData("2.5")]      // half to even: 2
    [InlineData("3.5")]      // half to even: 4
    [InlineData("\"2.5\"")]
    [InlineData("\"1e3\"")]
    [InlineData("12.0")]
    public void A_whole_number_reads_as_the_game_reads_it(string? value)
    {
        int expected = Json.Int(value == null ? null : JsonNode.Parse(value));
        Assert.Equal(expected, TableReader.RoleOf(Hero("att", value)).Hero("1")!.Attack);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("12")]
    [InlineData("2.25")]
    [InlineData("\"2.25\"")]
    [InlineData("\"NaN\"")]
    public void A_number_reads_as_the_game_reads_it(string? value)
    {
        double expected = Json.Float(value == null ? null : JsonNode.Parse(value));
        Assert.Equal(expected, TableReader.RoleOf(Enemy(value)).Enemies["1"].Life);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("\"凌风\"")]
    [InlineData("12")]
    [InlineData("2.5")]
    [InlineData("true")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":\"乙\"}")]
    public void A_text_reads_as_the_game_reads_it(string? value)
    {
        string expected = Json.Str(value == null ? null : JsonNode.Parse(value));
        Assert.Equal(expected, TableReader.RoleOf(Hero("name", value)).Hero("1")!.Name);
    }

    [Theory]
    [InlineData("true", "role.1.att: expected a number, found true or false")]
    [InlineData("\"很多\"", "role.1.att: expected a number, found \"很多\"")]
    [InlineData("[1]", "role.1.att: expected a number, found a list")]
    [InlineData("{}", "role.1.att: expected a number, found an object")]
    public void A_number_the_game_cannot_read_fails_the_table_at_its_member(string value, string fault)
    {
        Assert.Throws<FormatException>(() => Json.Int(JsonNode.Parse(value)));
        var read = TableReader.Role(Hero("att", value), "/Json/Role.json");
        Assert.Null(read.Read);
        Assert.Equal("/Json/Role.json " + fault, read.Fault);
    }

    [Fact]
    public void A_member_twice_or_a_text_that_is_no_object_cannot_be_read()
    {
        Assert.Equal("/Json/Role.json", TableReader.Role("""{"role":{},"role":{}}""", "/Json/Role.json").Fault);
        Assert.Equal("/Json/Role.json", TableReader.Role("[1,2]", "/Json/Role.json").Fault);
        Assert.Equal("/Json/Role.json", TableReader.Role("{ not json", "/Json/Role.json").Fault);
    }

    [Fact]
    public void Members_the_game_does_not_read_are_left_alone_and_kept_in_the_files_form()
    {
        var role = TableReader.RoleOf("""{"role":{"1":{"name":"甲","new_effect":{"x":[1,2]}}},"more":3}""");
        Assert.Equal("甲", role.Hero("1")!.Name);
        Assert.Equal(3, Json.Int(role.Record["more"]));
    }
}
