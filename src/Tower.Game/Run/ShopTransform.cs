using Tower.Engine.Runtime;

namespace Tower.Game.Run;

/// <summary>Marks the town screen. Through it the story reaches the town's places from outside a tap:
/// <c>ShopTransform.Instance?.Shop?.createMer()</c> opens the mercenary camp.</summary>
public sealed class ShopTransform : Component
{
    public static ShopTransform? Instance { get; private set; }

    public override void Awake() => Instance = this;

    /// <summary>A control of the town (its back-to-town button), whose camp and gamble the story may open.</summary>
    public Shop? Shop => Node.Find("Bg/Close")?.Get<Shop>() ?? Node.GetInChildren<Shop>();
}
