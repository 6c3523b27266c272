using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>
/// The potion button beside the hero ("Role/Potion"): a tap drinks one; with automatic use switched
/// on in the run menu the hero drinks by himself at a chosen life threshold; drunk potions come back
/// one per 30 seconds of battle time, up to the hero's capacity.
/// </summary>
public sealed class Potion : Component
{
    /// <summary>Refill progress of the next potion: 1 just started, counting down to 0.</summary>
    public float potion_time = 1;
    /// <summary>Potions in hand; a new run starts with 3, a continued one with those it had.</summary>
    public int potion_num = 3;
    public Node? roleTransform;
    public Role? role;
    /// <summary>The button image whose fill shows the refill.</summary>
    public Node? timage;

    Node? _count;
    string? _systemText;
    int _autoOpen, _autoNum = 1;

    /// <summary>The refill period in seconds of battle time at speed 1.</summary>
    public const float RefillSeconds = 30f;

    public override void Awake()
    {
        roleTransform ??= Node.Parent;
        role = roleTransform?.Get<Role>();
        timage ??= Node;
        _count = Node.Find("TextNum");
        ShowCount();
    }

    public override void OnTap() => apply();

    public override void Update(float dt)
    {
        var data = AttData.Instance;
        if (data == null || role == null) return;
        ReadSetting();
        if (potion_num > 0 && _autoOpen == 1 && role.max_life > 0)
        {
            int threshold = _autoNum switch { 1 => 50, 2 => 75, 3 => 100, _ => 25 };
            if (role.life * 100f / role.max_life <= threshold) apply();
        }
        if (potion_num < role.potion_num && data.stop == BattleClock.Running)
        {
            potion_time -= dt * data.quicken / RefillSeconds;
            Ui.Fill(timage, potion_time);
            if (potion_time <= 0)
            {
                potion_time = 1;
                potion_num += 1;
                ShowCount();
                StoreHand();
            }
            StoreRefill();
        }
    }

    /// <summary>Whole seconds of refill left when the progress was last written.</summary>
    int _storedSeconds = -1;

    /// <summary>The refill progress is written once a second of refill (the second it shows left),
    /// not every frame: a continued run loses less than a second of it.</summary>
    void StoreRefill()
    {
        int seconds = (int)MathF.Ceiling(potion_time * RefillSeconds);
        if (seconds == _storedSeconds) return;
        _storedSeconds = seconds;
        StoreKeys.potion_refill.Value = potion_time;
    }

    void StoreHand() => StoreKeys.potion_hand.Value = potion_num;

    /// <summary>A continued run: the potions in hand and the refill progress kept when it was closed;
    /// a run kept before they were starts with 3 and a new refill, as a new run does.</summary>
    public void Resume()
    {
        if (StoreKeys.potion_hand.Holds && StoreKeys.potion_hand.Value >= 0) potion_num = StoreKeys.potion_hand.Value;
        if (StoreKeys.potion_refill.Holds && StoreKeys.potion_refill.Value is var refill && refill > 0 && refill <= 1) potion_time = refill;
        _storedSeconds = (int)MathF.Ceiling(potion_time * RefillSeconds);
        ShowCount();
        // the veil as the refill left it: full with none in hand, none with a full hand
        Ui.Fill(timage, potion_num == 0 ? 1 : role != null && potion_num >= role.potion_num ? 0 : potion_time);
    }

    /// <summary>A new run: the kept potions of an earlier run are forgotten.</summary>
    public static void Forget()
    {
        StoreKeys.potion_hand.Delete();
        StoreKeys.potion_refill.Delete();
    }

    /// <summary>
    /// Drinks one potion: heals a share of the maximum life and grants the per-potion gains. Nothing
    /// happens with no potion in hand, before the hero is built, after the run has ended, or while the
    /// hero lies fallen (waiting on the revival offer): a potion never brings him back.
    /// </summary>
    public void apply()
    {
        var data = AttData.Instance;
        var hero = role;
        if (potion_num < 1 || hero == null || data == null) return;
        if (data.roleover != BattleReady.Ready || data.over == BattleReady.NotReady || hero.life <= 0) return;
        hero.Treatment(hero.max_life * hero.potion_life / 100);
        Sounds.Play(Sounds.Potion);
        potion_num -= 1;
        StoreHand();
        if (potion_num == 0) Ui.Fill(timage, 1);
        if (hero.max_life > 0 && (float)hero.life / hero.max_life > 0.9f && hero.potion_max_life >= 1)
            hero.saveStat(3, hero.potion_max_life, 1);
        hero.saveStat(1, hero.potion_max_att, 1);
        hero.saveStat(2, hero.potion_max_def, 1);
        ShowCount();
        hero.getAttribute();
    }

    void ShowCount() => Ui.Text(_count, potion_num.ToString());

    /// <summary>The run menu's automatic-use setting, the "medicament" member of "system"; read
    /// again only when the stored text changes. An unreadable setting counts as switched off.</summary>
    void ReadSetting()
    {
        string text = StoreKeys.system.Text;
        if (text == _systemText) return;
        _systemText = text;
        _autoOpen = 0;
        _autoNum = 1;
        var medicament = Json.ParseObject(Json.Str(StoreKeys.system.TryRead()?["medicament"]));
        if (medicament == null) return;
        try
        {
            _autoOpen = Json.Int(medicament["isopen"]);
            _autoNum = Json.Int(medicament["num"]);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            _autoOpen = 0;
        }
    }
}
