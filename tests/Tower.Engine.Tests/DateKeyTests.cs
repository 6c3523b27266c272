/*
 * Checks that DateKey.Of joins year, month and day without zero padding, and that a FixedLocalDate
 * keeps its day until Advance is called.
 */
using Tower.Engine.Data;

namespace Tower.Engine.Tests;

public sealed class DateKeyTests
{
    [Theory]
    [InlineData(2024, 4, 14, "2024_4_14")]
    [InlineData(2025, 12, 1, "2025_12_1")]
    [InlineData(2024, 2, 29, "2024_2_29")]
    [InlineData(999, 10, 10, "999_10_10")]
    public void KeyOfDate(int year, int month, int day, string expected)
    {
        Assert.Equal(expected, DateKey.Of(new DateOnly(year, month, day)));
    }

    [Fact]
    public void FixedDateMovesOnlyWhenTold()
    {
        // From the last day of a year, one step must carry into both month and year.
        var date = new FixedLocalDate(2024, 12, 31);
        Assert.Equal("2024_12_31", DateKey.Of(date.Today));
        date.Advance();
        Assert.Equal("2025_1_1", DateKey.Of(date.Today));
    }
}
