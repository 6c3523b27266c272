using System.Globalization;

namespace Tower.Engine.Data;

/// <summary>The form a date takes inside store keys and saved values: "2024_4_14".</summary>
public static class DateKey
{
    /// <summary>Year, month and day in decimal without leading zeros, joined by "_".</summary>
    public static string Of(DateOnly d) =>
        string.Create(CultureInfo.InvariantCulture, $"{d.Year}_{d.Month}_{d.Day}");
}
