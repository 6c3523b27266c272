namespace Tower.Game.Run;

/// <summary>The floor controller's talent steps: one for every fifth floor reached, exactly once.</summary>
public sealed partial class Level
{
    /// <summary>The last floor whose talent step has been given (or was not due); null until this
    /// screen's first floor change.</summary>
    int? _talentFloor;

    /// <summary>
    /// Gives the talent step of floor <paramref name="n"/> when it is a fifth floor that has not had it
    /// yet, and first the one the floor before still owes. A floor held by a plot or an event has its
    /// step at the hold, in the frame that reached the floor; so when the stored floor is read back
    /// after a restart, every floor up to it has had its step. A plot that ends at once climbs on before
    /// its hold has given the step: the next floor gives it then.
    /// </summary>
    /// <param name="moved">true when this floor change climbed to <paramref name="n"/> (type 1).</param>
    void GiveTalentSteps(int n, bool moved)
    {
        // the first floor change of the screen, or a floor set far from the last one given: every floor
        // before this one has had its step, and this one too when the change did not climb to it
        int settled = _talentFloor is { } last && last >= n - 2 ? last : moved ? n - 1 : n;
        if (settled >= n) return;
        for (int floor = settled + 1; floor <= n; floor++)
            if (floor % 5 == 0) up();
        _talentFloor = n;
        showTalentLevel();
    }
}
