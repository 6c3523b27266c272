using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>The shared utilities of a screen: store helpers, templates, the defence formula.</summary>
public sealed class Tool : Component
{
    public static Tool? Instance { get; private set; }

    public override void Awake() => Instance = this;

    /// <summary>Adds n to a stored integer (absent counts as 0).</summary>
    public static void StoreInc(IntKey key, int n) => key.Value += n;

    /// <summary>Takes n from a stored integer (absent counts as 0); nothing stops it below 0.</summary>
    public static void StoreDec(IntKey key, int n) => key.Value -= n;

    /// <summary>The template of that name ("Att/Buff"), or null.</summary>
    public Template? LoadByName(string name) => Runtime.Layouts.Get(name);

    /// <summary>Creates the template at the parent's position as its child, named after the template.</summary>
    public Node? LoadByName(string name, Node parent)
    {
        var t = Runtime.Layouts.Get(name);
        if (t == null) { Runtime.Log($"no template \"{name}\""); return null; }
        return Runtime.Instantiate(t, parent, parent.Position, name[(name.LastIndexOf('/') + 1)..]);
    }

    /// <summary>
    /// The defence formula shared by the hero, the enemy and the mercenaries: what is left of an attack
    /// <paramref name="att"/> against a defence <paramref name="def"/>, less a damage reduction in
    /// percent (capped at 90). Never less than 1.
    /// </summary>
    public static float damageSettlement(float def, float att, int percentage_def)
    {
        if (def >= 2 * att) return 1;
        float r = def - att;
        float h = 0.5f * att;
        if (r < 0) h = h + h * (Math.Abs(r) / att);
        else if (r > 0) h = h * ((att - r) / att);
        float d = (float)Math.Round((double)h, MidpointRounding.ToEven);
        if (percentage_def >= 1) d = d + Math.Min(percentage_def, 90) * d / -100f;
        return d == 0 ? 1 : d;
    }
}
