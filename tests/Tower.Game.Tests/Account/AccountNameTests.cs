using System.Text;
using Tower.Game.Account;

namespace Tower.Game.Tests.Account;

/// <summary>The keys account names are compared by, as the game and the server both make them.</summary>
public class AccountNameTests
{
    [Theory]
    [InlineData("victim", "Victim")]
    [InlineData("victim", "v\u0456ctim")]      // Cyrillic і
    [InlineData("BOB", "\u0412\u041E\u0412")]  // Cyrillic capitals
    [InlineData("Ivan", "lvan")]               // capital I and small L
    [InlineData("007", "OO7")]
    [InlineData("Straße", "STRASSE")]
    [InlineData("博士", "博土")]
    [InlineData("ｖｉｃｔｉｍ", "VICTIM")]         // not normalised: the same keys as normalised
    public void Look_alikes_are_one_name(string first, string second)
    {
        Assert.True(AccountName.AreOneName(first, second));
        Assert.True(AccountName.AreOneName(second, first));
    }

    [Theory]
    [InlineData("张伟", "张玮")]
    [InlineData("hero", "héro")]
    [InlineData("Dave", "Dane")]
    [InlineData("player12", "player21")]
    public void Names_only_alike_are_two(string first, string second) =>
        Assert.False(AccountName.AreOneName(first, second));

    [Fact]
    public void Every_character_has_the_key_of_its_normal_form_and_a_key_is_its_own_key()
    {
        // catches tables whose mappings have not settled, or keys made from text not decomposed first
        var unsettled = new List<string>();
        for (int cp = 0x20; cp < 0x110000 && unsettled.Count < 10; cp++)
        {
            if (cp is >= 0xD800 and <= 0xDFFF) continue;
            var text = char.ConvertFromUtf32(cp);
            if (!AccountName.HasOnlyAllowedCharacters(text)) continue;
            foreach (var key in AccountName.Keys(text))
                if (AccountName.Key(key) != key || AccountName.ShapeKey(key) != key) unsettled.Add($"U+{cp:X4}");
            if (!AccountName.Keys(AccountName.Nfkc(text)).SequenceEqual(AccountName.Keys(text))) unsettled.Add($"U+{cp:X4} (normalised)");
        }
        Assert.Empty(unsettled);
    }
}
