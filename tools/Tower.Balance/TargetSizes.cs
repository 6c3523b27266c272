namespace Tower.Balance;

/// <summary>
/// How much <c>--targets</c> plays. Careers are per hero and seed; fresh runs per hero and option.
/// </summary>
/// <param name="Careers">careful careers per hero (pacing, walls, public levels, endless income)</param>
/// <param name="CareerRuns">stage runs a careful career may take before it turns to endless mode anyway</param>
/// <param name="EndlessRuns">endless runs a careful career plays after the last stage is cleared</param>
/// <param name="OtherCareers">careers per hero of the switches-only and idle policies</param>
/// <param name="OtherCareerRuns">runs those careers may take</param>
/// <param name="Fresh">fresh stage-1 runs per hero for each option (none, each inheritance, each public skill)</param>
/// <param name="Built">fresh endless runs per hero with the home's public skills at each share of their levels</param>
/// <param name="FloorCap">where an endless run is stopped</param>
public sealed record TargetSizes(int Careers, int CareerRuns, int EndlessRuns, int OtherCareers, int OtherCareerRuns, int Fresh, int Built, int FloorCap)
{
    public static readonly TargetSizes Full = new(10, 140, 4, 4, 180, 25, 10, 6000);

    /// <summary>The shares of each public skill's highest level the built-home endless runs own.</summary>
    public static readonly int[] BuiltShares = [60, 80, 100];

    /// <summary>The same with every count at that percentage (at least 1); run limits and the cap stay.</summary>
    public TargetSizes Scaled(int percent)
    {
        int S(int n) => Math.Max(1, (n * percent + 50) / 100);
        return this with { Careers = S(Careers), OtherCareers = S(OtherCareers), Fresh = S(Fresh), Built = S(Built) };
    }
}
