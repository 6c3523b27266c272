namespace Tower.Game.Battle;

/// <summary>The defence formula shared by the hero, the enemies and the mercenaries.</summary>
public static class DefenceFormula
{
    /// <summary>
    /// What is left of an attack <paramref name="attack"/> against a defence <paramref name="defence"/>,
    /// less a damage reduction in percent (capped at 90). Never less than 1.
    /// </summary>
    public static float DamageAfterDefence(float defence, float attack, int reductionPercent)
    {
        if (defence >= 2 * attack) return 1;
        float r = defence - attack;
        float h = 0.5f * attack;
        if (r < 0) h = h + h * (Math.Abs(r) / attack);
        else if (r > 0) h = h * ((attack - r) / attack);
        float d = (float)Math.Round((double)h, MidpointRounding.ToEven);
        if (reductionPercent >= 1) d = d + Math.Min(reductionPercent, 90) * d / -100f;
        return d == 0 ? 1 : d;
    }
}
