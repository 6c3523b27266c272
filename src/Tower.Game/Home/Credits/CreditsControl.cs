using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Credits;

/// <summary>A control of the 关于 panel, by <see cref="Kind"/>: 1 opens it (<see cref="Panel"/>), 2 closes
/// it, 3 turns to the next page.</summary>
public sealed class CreditsControl : Component
{
    public int Kind;
    /// <summary>The panel an opening control opens; the others act on the panel they sit in.</summary>
    public Node? Panel;

    public override void OnTap()
    {
        var about = Panel?.Get<CreditsPanel>() ?? CreditsPanel.Of(Node);
        if (about == null) return;
        switch (Kind)
        {
            case 1: about.Open(); break;
            case 2: about.Close(); break;
            case 3: about.Next(); break;
        }
    }
}
