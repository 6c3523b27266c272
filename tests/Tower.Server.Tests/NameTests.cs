using System.Net;

namespace Tower.Server.Tests;

public sealed class NameTests
{
    /// <summary>Pairs that look alike (or are the same name typed differently) and must be one account.</summary>
    public static TheoryData<string, string> LookAlikes => new()
    {
        { "victim", "ｖｉｃｔｉｍ" },            // full-width letters
        { "victim", " victim " },               // spaces around
        { "victim", "\u3000victim\u00A0" },     // ideographic and no-break spaces
        { "José", "Jose\u0301" },               // composed and combining accent
        { "fish", "ﬁsh" },                      // ligature
        { "IX", "Ⅸ" },                          // Roman numeral
        { "x2", "x²" },                         // superscript
        { "株式会社", "㍿" },                     // squared word
        { "ガ", "ｶﾞ" },                          // half-width katakana with its voicing mark
        { "한", "\u1112\u1161\u11AB" },          // Hangul syllable and its letters
        { "勇者01", "勇者０１" },                  // full-width digits
        { "victim", "Victim" },                 // case
        { "victim", "VICTIM" },
        { "Straße", "STRASSE" },                // full case folding
        { "victim", "v\u0456ctim" },            // Cyrillic і
        { "paypal", "\u0440\u0430\u0443\u0440\u0430l" },  // Cyrillic р, а, у
        { "hero", "h\u0435r\u03BF" },           // Cyrillic е, Greek ο
        { "BOB", "\u0412\u041E\u0412" },        // Cyrillic capitals
        { "ΑΘΗΝΑ", "AΘHNA" },                  // Greek capitals and Latin ones
        { "Ivan", "lvan" },                     // capital I and small L
        { "007", "OO7" },                       // digit 0 and capital O
        { "l33t", "133t" },                     // digit 1 and small L
        { "modern", "rnodern" },                // m and r n
        { "Zoë", "Zo\u0451" },                  // Latin ë, Cyrillic ё (a letter and its mark)
        { "ma\u0313", "ma\u0315" },              // two combining commas above
        { "博士", "博土" },                       // ideographs in the confusables data
        { "一号", "ー号" },                       // ideograph one and the katakana long vowel mark
    };

    [Theory, OnSqlite(nameof(LookAlikes)), OnPostgres(nameof(LookAlikes))]
    public async Task Look_alike_names_are_one_account(string database, string first, string second)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var owner = ServerHarness.NewDeviceKey();
        Assert.Equal("1", (await h.CreateAccountAsync(owner, first, "secret", ServerHarness.Snap(5))).Body);

        Assert.Equal((HttpStatusCode.OK, "2"), await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), second, "other-secret", ServerHarness.Snap()));
        Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(5)), await h.LogInAsync(ServerHarness.NewDeviceKey(), second, "secret"));
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(owner, second, ServerHarness.Snap(6)));
        Assert.Equal(ServerHarness.Snap(6), (await h.LogInAsync(owner, first, "secret")).Body);
        using var storage = h.OpenStorage();
        Assert.NotNull(await storage.FindAsync(Tower.Game.Account.AccountName.Normalise(first)!));
    }

    [Theory]
    [InlineData("vic\u200Btim")]      // zero-width space
    [InlineData("vic\u200Dtim")]      // zero-width joiner
    [InlineData("\uFEFFvictim")]      // byte order mark
    [InlineData("\u202Emitciv")]      // right-to-left override
    [InlineData("vic\u00ADtim")]      // soft hyphen
    [InlineData("\u3164")]            // Hangul filler, an empty-looking letter
    [InlineData("a\tb")]              // control character
    [InlineData("a\u2028b")]          // line separator
    [InlineData("\uE000boss")]        // private use
    [InlineData("\u0378x")]           // unassigned
    [InlineData("\u00A0\u3000")]      // nothing but spaces
    public async Task Names_with_invisible_control_or_unassigned_characters_are_refused(string name)
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Equal(HttpStatusCode.BadRequest, (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), name, "secret", ServerHarness.Snap())).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await h.LogInAsync(ServerHarness.NewDeviceKey(), name, "secret")).Status);
    }

    /// <summary>Pairs that are alike in some way and must stay two accounts.</summary>
    public static TheoryData<string, string> Different => new()
    {
        { "张伟", "张玮" },
        { "王小明", "王小名" },
        { "勇者", "勇士" },
        { "天上", "天下" },
        { "hero", "herb" },
        { "hero", "héro" },                     // an accent is part of the name
        { "Dave", "Dane" },                     // n and v meet through Greek Ν and ν: they must not
        { "player12", "player21" },
        { "13800138000", "13800138001" },
        { "塔主", "塔主1" },
    };

    [Theory, OnSqlite(nameof(Different)), OnPostgres(nameof(Different))]
    public async Task Names_that_are_only_alike_stay_two_accounts(string database, string first, string second)
    {
        await using var h = await ServerHarness.StartAsync(database);
        Assert.Equal("1", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), first, "secret-1", ServerHarness.Snap(1))).Body);
        Assert.Equal("1", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), second, "secret-2", ServerHarness.Snap(2))).Body);
        Assert.Equal(ServerHarness.Snap(1), (await h.LogInAsync(ServerHarness.NewDeviceKey(), first, "secret-1")).Body);
        Assert.Equal(ServerHarness.Snap(2), (await h.LogInAsync(ServerHarness.NewDeviceKey(), second, "secret-2")).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Old_accounts_that_are_look_alikes_of_each_other_are_reached_by_their_exact_names_only(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var owner = ServerHarness.NewDeviceKey();
        Assert.Equal("1", (await h.CreateAccountAsync(owner, "Hero", "secret-1", ServerHarness.Snap(1))).Body);
        Assert.Equal("1", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "alone", "secret-3", ServerHarness.Snap(3))).Body);
        // as a server that compared names exactly could have left it: "Hero" and "hero", two accounts
        await h.RestartAsync(meanwhile: () => TestDatabases.MakeOldAsync(h.Storage, h.Database, "Hero", "hero", ServerHarness.Snap(2)));

        Assert.Equal(ServerHarness.Snap(1), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "Hero", "secret-1")).Body);
        Assert.Equal(ServerHarness.Snap(2), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "hero", "secret-1")).Body);
        Assert.Equal("1", (await h.SaveAsync(owner, "Hero", ServerHarness.Snap(4))).Body);
        // a look-alike of both reaches neither, and cannot be made
        Assert.Equal("1", (await h.LogInAsync(ServerHarness.NewDeviceKey(), "HERO", "secret-1")).Body);
        Assert.Equal(HttpStatusCode.Forbidden, (await h.SaveAsync(owner, "HERO", ServerHarness.Snap(5))).Status);
        Assert.Equal("2", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "HERO", "secret", ServerHarness.Snap())).Body);
        // an old account that is no look-alike of another is reached by its look-alikes too
        Assert.Equal(ServerHarness.Snap(3), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "ALONE", "secret-3")).Body);
        Assert.Equal("2", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "Alone", "secret", ServerHarness.Snap())).Body);

        await h.RestartAsync();
        Assert.Equal(ServerHarness.Snap(4), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "Hero", "secret-1")).Body);
        Assert.Equal(ServerHarness.Snap(2), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "hero", "secret-1")).Body);
    }
}
