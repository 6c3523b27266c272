using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Enemies;

/// <summary>
/// The enemy kept for a continued run: what the floor set up (its picture, name, kind, numbers and
/// the floor's boss factor) is stored once when it is set up, its life left every time it changes,
/// so that a run closed and continued meets the same foe, as worn down as it was.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>What a continued run found in the store for the floor's enemy.</summary>
    public enum Kept
    {
        /// <summary>Nothing kept (a run saved before the enemy was kept) or nothing usable: the
        /// battle screen's own first enemy stands, as such a run always continued.</summary>
        None,
        /// <summary>The kept enemy stands again.</summary>
        Restored,
        /// <summary>The kept enemy lies beaten, or belongs to an earlier floor: the floor was held
        /// (an event, a plot, the hero scene) before its own enemy was set up.</summary>
        Gone,
    }

    /// <summary>True once this screen's enemy is the one a continued run kept.</summary>
    public bool Restored { get; private set; }

    /// <summary>The life last written, so that a hit that changes nothing writes nothing.</summary>
    float _storedLife = float.NaN;

    /// <summary>The buffer the set-up record is written in, kept from floor to floor.</summary>
    readonly JsonTextBuilder _setUpText = new();

    /// <summary>The picture folder of the enemies, where the tables' "ico" names are found.</summary>
    public const string PictureFolder = "Img/Enemy";

    /// <summary>Stores the enemy as it has just been set up on <paramref name="floor"/>, with the
    /// floor's boss factor, and its full life.</summary>
    public void StoreSetUp(int floor, int factor)
    {
        string picture = EnemyImage?.Image?.Picture ?? "";
        var ico = picture.AsSpan();
        if (ico.StartsWith(PictureFolder, StringComparison.Ordinal) && ico.Length > PictureFolder.Length && ico[PictureFolder.Length] == '/')
            ico = ico[(PictureFolder.Length + 1)..];
        // written on every floor: the same text an object of these members would give, from one kept buffer
        StoreKeys.FloorEnemy.Text = _setUpText.Begin()
            .Member("floor", floor)
            .Member("ico", ico)
            .Member("name", NameText?.FirstLabel()?.Text ?? "")
            .Member("equipType", (int)Kind)
            .Member("factor", factor)
            .Member("att", BaseAttack)
            .Member("def", BaseDefence)
            .Member("max_life", MaxLife)
            .Member("money", Gold)
            .End();
        StoreLife();
    }

    /// <summary>Writes the life left when it is not what was written last.</summary>
    void StoreLife()
    {
        if (Life.Equals(_storedLife)) return;
        _storedLife = Life;
        StoreKeys.FloorEnemyLife.Value = Life;
    }

    /// <summary>
    /// A continued run on <paramref name="floor"/>: the kept enemy of that floor stands again with its
    /// numbers and the life it had left (statuses, which the restart does not bring back, no longer
    /// weigh on it); the floor controller gets its boss factor back. Nothing is drawn, paid or gained.
    /// </summary>
    public Kept Resume(int floor, FloorController? controller)
    {
        var kept = StoreKeys.FloorEnemy.TryRead();
        if (kept == null || kept.Count == 0) return Kept.None;
        float left;
        (string ico, string name, EnemyKind kind, int factor, float a, float d, float most, int gold) values;
        try
        {
            if (Json.Int(kept["floor"]) != floor) return Kept.Gone;
            values = (Json.Str(kept["ico"]), Json.Str(kept["name"]), (EnemyKind)Json.Int(kept["equipType"]), Json.Int(kept["factor"]),
                (float)Json.Float(kept["att"]), (float)Json.Float(kept["def"]), (float)Json.Float(kept["max_life"]), Json.Int(kept["money"]));
            left = StoreKeys.FloorEnemyLife.Holds ? StoreKeys.FloorEnemyLife.Value : values.most;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            Runtime.Log($"the kept enemy cannot be read ({e.Message}); the battle screen's own enemy stands");
            return Kept.None;
        }
        if (!(values.most > 0) || !float.IsFinite(values.a) || !float.IsFinite(values.d) || values.kind is < EnemyKind.Ordinary or > EnemyKind.EventBoss || values.factor < 1)
        {
            Runtime.Log("the kept enemy's numbers are not an enemy's; the battle screen's own enemy stands");
            return Kept.None;
        }
        if (!(left > 0)) return Kept.Gone;

        if (EnemyImage?.Image != null && values.ico.Length > 0) EnemyImage.Image.Picture = Pictures.Safe(Runtime, PictureFolder, values.ico);
        Display.Text(NameText, values.name);
        Kind = values.kind;
        BaseAttack = Attack = values.a;
        BaseDefence = Defence = values.d;
        MaxLife = values.most;
        Life = Math.Min(left, MaxLife);
        Gold = values.gold;
        if (controller != null) controller.StrengthFactor = values.factor;
        _storedLife = Life;
        Restored = true;
        Display.Fill(LifeBar, Life / MaxLife);
        ShowStats();
        return Kept.Restored;
    }
}
