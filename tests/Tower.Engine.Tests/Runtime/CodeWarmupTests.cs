using System.Reflection;
using System.Runtime;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

public class CodeWarmupTests
{
    // the battle's timed sequences are iterators like this one: the compiler turns them into a hidden
    // class whose MoveNext and Current implement the enumerator's interfaces
    static IEnumerable<int> Steps()
    {
        yield return 1;
        yield return 2;
    }

    static int Walk()
    {
        int sum = 0;
        foreach (int step in Steps()) sum += step;
        return sum;
    }

    [Fact]
    public void A_prepared_iterator_compiles_nothing_at_its_first_walk()
    {
        var iterator = typeof(CodeWarmupTests).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.Name.Contains(nameof(Steps)));
        foreach (var type in new[] { typeof(CodeWarmupTests), iterator })
            Assert.True(CodeWarmup.Prepare(type) > 0);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Walk();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(3, sum);
        Assert.Equal(0, compiled);
    }

    // what the end of a run does with the achievement record: read the stored text, add to a
    // counter, write it back
    static string Settle(string stored)
    {
        var record = Json.ParseObject(stored)!;
        var masonry = record["masonry"]!.AsObject();
        masonry["num"] = Json.Int(masonry["num"]) + 15;
        return Json.Text(record);
    }

    [Fact]
    public void After_the_warm_up_a_stored_record_is_read_and_written_back_without_compiling()
    {
        CodeWarmup.Start([]).Wait();
        CodeWarmup.Prepare(typeof(CodeWarmupTests));
        // built the way the game builds a fresh record, written as the floors write it
        var fresh = new JsonObject { ["masonry"] = new JsonObject { ["num"] = 0, ["receive"] = 5000, ["name"] = "累计获得A砖石" } };
        string stored = Json.Text(fresh);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        string settled = Settle(stored);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal("{\"masonry\":{\"num\":15,\"receive\":5000,\"name\":\"累计获得A砖石\"}}", settled);
        Assert.Equal(0, compiled);
    }
}
