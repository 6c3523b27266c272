using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core.Saved;

namespace Tower.Game.Home;

/// <summary>The agreement screen's start: a device with a local identity goes straight on to "Home".</summary>
public sealed class ProtocolHome : Component
{
    /// <summary>The agreement entry panel.</summary>
    public Node? goTransform;

    public override void Awake()
    {
        if (StoreKeys.username.Value.Length > 0) Runtime.LoadScreen("Home");
        else goTransform?.SetActive(true);
    }
}
