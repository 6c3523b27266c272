/*
 * Checks the layout formatter on the shipped files and on small handmade layouts. Three properties
 * recur: Tree gives the same result before and after formatting, formatting the output again
 * changes nothing, and the text has the expected line shape. OneValueALine supplies a badly spread
 * version of a layout as input. The last tests cover what the formatter refuses and how it treats
 * a whole folder, using a temporary directory so the real layouts are not touched.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Engine.Layouts;
using Tower.Game.Tests.Support;
using Tower.LayoutFormat;

namespace Tower.Game.Tests.Engine;

/// <summary>The layouts are kept in the formatter's style, and formatting never changes what a layout means.</summary>
public class LayoutFormatTests
{
    static string LayoutFolder => Path.Combine(Repo.Content, "Layouts");

    /// <summary>The JSON tree of a text with its members in their order and its values as written, to compare two texts by.</summary>
    static string Tree(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true })!
            .ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>The same layout written one value a line, the way a JSON library pretty-prints it.</summary>
    static string OneValueALine(string text) =>
        JsonNode.Parse(text)!.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Counts the columns a line takes on screen, two for a character in the wide East Asian ranges
    /// and one for others: "一a" is 3 columns though it has 2 characters.
    /// </summary>
    static int Columns(string line) => line.Sum(c => c is >= '\u2E80' and <= '\uA4CF' or >= '\uFF00' and <= '\uFF60' ? 2 : 1);

    /// <summary>
    /// Makes one test case per layout file, named by its path relative to the layout folder.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in LayoutFormatter.Files(LayoutFolder)) data.Add(f);
        return data;
    }

    [Fact]
    public void Every_layout_file_is_as_the_formatter_writes_it()
    {
        var files = LayoutFormatter.Files(LayoutFolder);
        // Guards the check below, which would pass with nothing to look at if the folder were
        // wrong or nearly empty.
        Assert.True(files.Count > 20, $"only {files.Count} layout files found under {LayoutFolder}");
        var unformatted = LayoutFormatter.Unformatted(LayoutFolder);
        Assert.True(unformatted.Count == 0,
            "not as the layout formatter writes them (run `dotnet run --project tools/Tower.LayoutFormat`):\n" + string.Join("\n", unformatted));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Formatting_a_layout_keeps_its_tree_and_the_game_still_reads_it(string file)
    {
        var original = File.ReadAllText(Path.Combine(LayoutFolder, file));
        // from the file as it stands and from the same tree spread one value a line
        foreach (var source in new[] { original, OneValueALine(original) })
        {
            var formatted = LayoutFormatter.Format(source, file);
            // Both sources are held against the original's tree, so the spread version must lose
            // nothing either.
            Assert.Equal(Tree(original), Tree(formatted));
            // Formatting must settle in one pass; otherwise a file just rewritten would be
            // reported as unformatted again.
            Assert.Equal(formatted, LayoutFormatter.Format(formatted, file));
            // The result is dropped because only a thrown exception matters here.
            LayoutParser.Parse(formatted, file);
        }
    }

    [Fact]
    public void A_screen_spread_one_value_a_line_comes_back_a_few_lines_a_node()
    {
        var original = File.ReadAllText(Path.Combine(LayoutFolder, "Att.json"));
        var spread = OneValueALine(original);
        var formatted = LayoutFormatter.Format(spread, "Att.json");
        // The formatted text must take less than a quarter of the lines: from 1000 spread lines,
        // 249 pass and 250 fail.
        int spreadLines = spread.Split('\n').Length, lines = formatted.Split('\n').Length;
        Assert.True(lines * 4 < spreadLines, $"{lines} lines from {spreadLines}");
        // the rect of every node on one line with its name
        Assert.Contains("{ \"name\": \"Att\", \"rect\": [0, 0, 720, 1280]", formatted);
        // A bracket or a number alone on its line would mean an array is still spread out;
        // trimming makes the indentation irrelevant.
        Assert.DoesNotContain(formatted.Split('\n'), l => l.Trim() is "[" or "{" or "0," or "],");
    }

    /// <summary>Small layouts with what the formatter must keep exactly as written.</summary>
    public static TheoryData<string, string, string> Kept() => new()
    {
        { "escapes in a string", """{"name":"A","label":{"text":"一\u4e8c\r\n\"引\"\\"}}""", "\"一\\u4e8c\\r\\n\\\"引\\\"\\\\\"" },
        { "numbers with their spelling", """{"name":"A","rect":[0.50,1e2,-0,10]}""", "[0.50, 1e2, -0, 10]" },
        { "member order, rect after children", """{"children":[{"name":"B"}],"name":"A","rect":[1,2,3,4]}""", "{ \"children\": [\n    { \"name\": \"B\" } ],\n  \"name\": \"A\", \"rect\": [1, 2, 3, 4] }" },
        { "a blank line between two children", "{\"name\":\"A\",\"children\":[{\"name\":\"B\"},\n\n{\"name\":\"C\"},{\"name\":\"D\"}]}", "{ \"name\": \"B\" },\n\n    { \"name\": \"C\" },\n    { \"name\": \"D\" } ] }" },
        { "a trailing comma dropped", """{"name":"A","rect":[1,2,3,4,],}""", "{ \"name\": \"A\", \"rect\": [1, 2, 3, 4] }\n" },
        { "empty members", """{"name":"A","children":[],"components":[{"class":"X","fields":{}}]}""", "{ \"name\": \"A\", \"children\": [], \"components\": [ { \"class\": \"X\", \"fields\": {} } ] }\n" },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void The_formatter_keeps_what_was_written(string why, string layout, string expected)
    {
        // The description stands in for the file name, so a refusal would name the case in its
        // message.
        var formatted = LayoutFormatter.Format(layout, why);
        // The expected text is a fragment of the output, and it pins down spelling and line
        // breaks, which comparing trees alone would not.
        Assert.Contains(expected, formatted);
        Assert.Equal(Tree(layout), Tree(formatted));
        Assert.Equal(formatted, LayoutFormatter.Format(formatted, why));
    }

    [Fact]
    public void A_long_node_breaks_into_lines_within_the_width_and_short_ones_stay_whole()
    {
        // Thirty fields come to about 790 characters even without spaces, so this component has to
        // break over several lines.
        var fields = string.Join(",", Enumerable.Range(1, 30).Select(i => $"\"field{i}\":\"@/Some/Path/{i}\""));
        var label = """{"text":"一段很长很长的说明文字","size":30,"colour":"#ffffff","align":"left","valign":0,"outline":true,"wrap":true}""";
        var kids = string.Join(",", Enumerable.Range(1, 5).Select(i => $$"""{"name":"Kid{{i}}","rect":[{{i}},0,10,10],"label":{{label}}}"""));
        var layout = "{\"name\":\"Root\",\"rect\":[0,0,720,1280],\"components\":[{\"class\":\"Big\",\"fields\":{" + fields
            + "}},{\"class\":\"Small\"}],\"children\":[" + kids + ",{\"name\":\"Dot\",\"rect\":[0,0,1,1]}]}";
        var formatted = LayoutFormatter.Format(layout);
        var lines = formatted.TrimEnd('\n').Split('\n');
        // Lines may run up to 8 columns past the formatter's width. Measuring columns matters
        // because the labels hold Chinese text.
        Assert.All(lines, l => Assert.True(Columns(l) <= LayoutFormatter.Width + 8, $"too wide ({Columns(l)}): {l}"));
        // Contains on the array compares whole lines, so the four-space indent and the closing
        // brackets gathered behind the last child are part of the check.
        Assert.Contains("    { \"name\": \"Dot\", \"rect\": [0, 0, 1, 1] } ] }", lines);
        Assert.Contains("    { \"name\": \"Kid3\", \"rect\": [3, 0, 10, 10],", lines);
        // each component of a list too long for one line on a line of its own
        Assert.Contains(lines, l => l.Trim() == "{ \"class\": \"Small\" } ],");
        // With one field a line, the 30 fields alone would pass the upper limit, so staying below
        // 30 proves that several share a line.
        Assert.True(lines.Length is > 10 and < 30, formatted);
        Assert.Equal(Tree(layout), Tree(formatted));
        Assert.Equal(formatted, LayoutFormatter.Format(formatted));
    }

    [Theory]
    [InlineData("{ \"name\": \"A\",\n  // the root\n\"rect\": [1, 2, 3, 4] }", "a comment at line 2 would be lost")]
    [InlineData("{ \"name\": \"A\" /* old */ }", "a comment at line 1 would be lost")]
    [InlineData("{ \"name\": \"A\", ", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("", "empty")]
    [InlineData("{ \"name\": \"A\" } { }", "not valid JSON at line 1")]
    [InlineData("{ \"name\": \"A\",\n\"rect\": [1, 2 3] }", "not valid JSON at line 2")]
    public void A_file_it_cannot_keep_whole_is_refused_and_named(string layout, string reason)
    {
        var e = Assert.Throws<LayoutFormatException>(() => LayoutFormatter.Format(layout, "Att/Broken.json"));
        Assert.StartsWith("Att/Broken.json: ", e.Message);
        // Letter case is ignored, so the reason may open a sentence in the message.
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_check_names_the_unformatted_files_and_the_rewrite_fixes_only_them()
    {
        var dir = Repo.TempDir();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Att"));
            var good = LayoutFormatter.Format("""{"name":"Good","rect":[0,0,1,1]}""");
            File.WriteAllText(Path.Combine(dir, "Good.json"), good);
            File.WriteAllText(Path.Combine(dir, "Att", "Bad.json"), OneValueALine("""{"name":"Bad","rect":[0,0,1,1]}"""));
            // This file differs from the good one by a single extra space. The replacement relies
            // on the formatter keeping name and rect on one line, joined by a comma and one space.
            File.WriteAllText(Path.Combine(dir, "Att", "Almost.json"), good.Replace(", \"rect\"", ",  \"rect\""));
            // line ends turned into CRLF by a checkout are not out of style
            File.WriteAllText(Path.Combine(dir, "Crlf.json"), LayoutFormatter.Format("{\"name\":\"C\",\"children\":[{\"name\":\"D\"}]}").Replace("\n", "\r\n"));
            // The comparison includes order: paths come sorted, relative to the folder and with
            // forward slashes. Good.json and Crlf.json must be missing from the list.
            Assert.Equal(["Att/Almost.json", "Att/Bad.json"], LayoutFormatter.Unformatted(dir));

            // The write time is noted before the rewrite; finding it unchanged afterwards shows
            // that the good file was skipped and not written again with equal text.
            var goodTime = File.GetLastWriteTimeUtc(Path.Combine(dir, "Good.json"));
            Assert.Equal(["Att/Almost.json", "Att/Bad.json"], LayoutFormatter.FormatFolder(dir));
            Assert.Empty(LayoutFormatter.Unformatted(dir));
            Assert.Equal(goodTime, File.GetLastWriteTimeUtc(Path.Combine(dir, "Good.json")));

            // a file it cannot read stops the rewrite before any file is written
            File.WriteAllText(Path.Combine(dir, "Att", "Bad.json"), OneValueALine("""{"name":"Bad","rect":[0,0,1,2]}"""));
            File.WriteAllText(Path.Combine(dir, "Broken.json"), "{ \"name\": ");
            var e = Assert.Throws<LayoutFormatException>(() => LayoutFormatter.FormatFolder(dir));
            Assert.StartsWith("Broken.json: ", e.Message);
            // Shows that Bad.json is still spread out. The text after "rect" keeps line breaks
            // between its numbers, whereas a formatted file would end in [0, 0, 1, 2] } on one
            // line, its final line break removed by TrimEnd. Its path sorts before Broken.json, so
            // a rewrite going file by file would already have changed it.
            Assert.Contains("\n", File.ReadAllText(Path.Combine(dir, "Att", "Bad.json")).TrimEnd().Split("\"rect\"")[1]);
        }
        finally
        {
            // Runs after a failed assertion too, so the folder does not stay behind.
            Directory.Delete(dir, true);
        }
    }
}
