using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Saving;

namespace Tower.Game.Home.Agreement;

/// <summary>The agreement screen's start: a device with a local identity goes straight on to "Home".</summary>
public sealed class AgreementStart : Component
{
    /// <summary>The agreement entry panel.</summary>
    public Node? EntryPanel;

    public override void Awake()
    {
        if (StoreKeys.Identity.Value.Length > 0) Runtime.LoadScreen("Home");
        else EntryPanel?.SetActive(true);
    }
}
