using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home;

/// <summary>A control of the 关于 panel, by <see cref="type"/>: 1 opens it (<see cref="panel"/>), 2 closes
/// it, 3 turns to the next page.</summary>
public sealed class AboutButton : Component
{
    public int type;
    /// <summary>The panel an opening control opens; the others act on the panel they sit in.</summary>
    public Node? panel;

    public override void OnTap()
    {
        var about = panel?.Get<About>() ?? About.Of(Node);
        if (about == null) return;
        switch (type)
        {
            case 1: about.Open(); break;
            case 2: about.Close(); break;
            case 3: about.Next(); break;
        }
    }
}
