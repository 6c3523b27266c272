namespace Tower.Game.Battle;

/// <summary>
/// The clocks of the exchange, on plain numbers: the hero's, the enemy's and each mercenary's attack
/// clock, and the hero's energy clock. A frame adds its battle time (already scaled by the battle's
/// speed and any slow); the clock fires and starts again from 0.
/// </summary>
public static class AttackClock
{
    /// <summary>Adds <paramref name="t"/> to an attack clock; true, and the clock back at 0, once it
    /// reaches the interval.</summary>
    public static bool Advance(ref float timer, float t, float interval)
    {
        timer += t;
        if (timer < interval) return false;
        timer = 0;
        return true;
    }

    /// <summary>Adds <paramref name="t"/> to the energy clock; true, and the clock back at 0, once it is
    /// past a whole second (strictly).</summary>
    public static bool EnergyTick(ref float timer, float t)
    {
        timer += t;
        if (timer <= 1) return false;
        timer = 0;
        return true;
    }
}
