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

    [Theory, OnSqlite, OnPostgres]
    public async Task Names_that_only_differ_in_case_stay_two_accounts(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        Assert.Equal("1", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "Hero", "secret", ServerHarness.Snap(1))).Body);
        Assert.Equal("1", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "secret", ServerHarness.Snap(2))).Body);
        Assert.Equal(ServerHarness.Snap(1), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "Hero", "secret")).Body);
    }
}
