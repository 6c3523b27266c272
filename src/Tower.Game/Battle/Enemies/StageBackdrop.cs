using Tower.Engine.Runtime;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Enemies;

/// <summary>
/// The battle screen's background: one place for every five stages (the cave, the frost, the fire,
/// the void, the clouds, the top of the tower), each under the boss that ends it; endless mode moves
/// on to the next place every hundred floors. Kept dark, so every text over it stays readable.
/// </summary>
public sealed class StageBackdrop : Component
{
    public const int Places = 6;

    int _shown = -1;

    public override void Awake() => Show();

    public override void Update(float dt) => Show();

    void Show()
    {
        // compared as a number every frame; the picture's name is made only when the place changes
        int place = PlaceFor(StoreKeys.Stage.Value, StoreKeys.Floor.Value);
        if (place == _shown || Node.Image == null) return;
        _shown = place;
        Node.Image.Picture = "Img/battle/" + (place + 1);
    }

    /// <summary>The background of a stage (1-30; 0 = endless mode) at a floor.</summary>
    public static string PictureFor(int stage, int floor) => "Img/battle/" + (PlaceFor(stage, floor) + 1);

    /// <summary>The place (0 to <see cref="Places"/> - 1) of a stage at a floor.</summary>
    static int PlaceFor(int stage, int floor)
    {
        int place = stage > 0
            ? (stage - 1) / 5
            : Math.Max(0, floor - 1) / 100;
        return place % Places;
    }
}
