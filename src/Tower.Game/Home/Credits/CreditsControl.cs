using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Credits;

/// <summary>A control of the 关于 panel: it opens the panel (<see cref="Panel"/>), closes it or turns
/// to the next page, by <see cref="Kind"/>.</summary>
public sealed class CreditsControl : Component
{
    public CreditsControlKind Kind;
    /// <summary>The panel an opening control opens; the others act on the panel they sit in.</summary>
    public Node? Panel;

    public override void OnTap()
    {
        var about = Panel?.Get<CreditsPanel>() ?? CreditsPanel.Of(Node);
        if (about == null) return;
        switch (Kind)
        {
            case CreditsControlKind.Open: about.Open(); break;
            case CreditsControlKind.Close: about.Close(); break;
            case CreditsControlKind.NextPage: about.Next(); break;
        }
    }
}
