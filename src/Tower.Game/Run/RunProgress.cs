using Tower.Game.Saving;

namespace Tower.Game.Run;

/// <summary>
/// The run's own numbers in the store: its stage, its floor, whether one is under way, its gold and
/// its diamonds. Everyone reads them through <see cref="StoreKeys"/> (<c>StoreKeys.Floor.Value</c>);
/// only these methods change them, the one writing key of each being private to this class.
/// </summary>
public static class RunProgress
{
    /// <summary>The gold a run starts with.</summary>
    public const int StartingGold = 1000;

    static readonly IntKey Stage = Writing(StoreKeys.Stage);
    static readonly IntKey Floor = Writing(StoreKeys.Floor);
    static readonly IntKey State = Writing(StoreKeys.RunState);
    static readonly IntKey Gold = Writing(StoreKeys.RunGold);
    static readonly IntKey Diamonds = Writing(StoreKeys.RunDiamonds);

    static IntKey Writing(ReadOnlyIntKey key) => new(key.Name, key.Meaning);

    // a new run is set up by ChooseStage, End, ResetFloor and FillPurse, in the order the run setup
    // writes its values

    /// <summary>The stage of the new run (0 endless mode).</summary>
    public static void ChooseStage(int stage) => Stage.Value = stage;

    /// <summary>The new run has climbed no floor yet.</summary>
    public static void ResetFloor() => Floor.Value = 0;

    /// <summary>The new run's purse: the starting gold and no diamonds.</summary>
    public static void FillPurse()
    {
        Gold.Value = StartingGold;
        Diamonds.Value = 0;
    }

    /// <summary>A log-in that brings another account's progress: back to stage 1, before its first floor.</summary>
    public static void Restart()
    {
        Stage.Value = 1;
        Floor.Value = 0;
    }

    /// <summary>The hero has taken the run up: it is under way, and saved.</summary>
    public static void Begin() => State.Value = 1;

    /// <summary>The run is over (cleared, lost or settled).</summary>
    public static void End() => State.Value = 2;

    /// <summary>The climb goes one floor up; returns the new floor.</summary>
    public static int ClimbOneFloor() => Floor.Value = Floor.Value + 1;

    /// <summary>A climb past the stage's last floor stands on the last one.</summary>
    public static void StopAt(int lastFloor) => Floor.Value = lastFloor;

    public static void EarnGold(int gold) => Gold.Value += gold;

    /// <summary>An item sold: its price is added, the gold never going past the largest whole number.</summary>
    public static void SellFor(int price) => Gold.Value = (int)Math.Min(int.MaxValue, (long)Gold.Value + price);

    public static void SpendGold(int gold) => Gold.Value -= gold;

    public static void EarnDiamonds(int diamonds) => Diamonds.Value += diamonds;
}
