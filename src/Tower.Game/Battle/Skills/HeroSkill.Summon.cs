using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Screens;

namespace Tower.Game.Battle.Skills;

/// <summary>The summon: the hero's wolf, or his wolf king once he has learned its bloodline.</summary>
public sealed partial class HeroSkill
{
    /// <summary>
    /// Effect 39: a standing wolf is made anew at the slot's level and gains a copy, up to as many as
    /// the hero's pack allows (passive "1009"; one without it); a full pack is healed instead, and the
    /// cast ends there (false). With no wolf standing, one is called into the row.
    /// </summary>
    bool Summon()
    {
        var h = Hero ?? Services.Get<Hero>();
        if (h == null) return true;
        var passives = Mercenary.Passives();
        int e = passives["1009"] is JsonValue pack ? Json.Int(pack) : 1;
        bool king = passives.ContainsKey("1011");
        var template = MercenaryTemplate(king ? "2" : "1");
        if (template == null) return true;
        int b = king ? Json.Int(passives["1011"]) * 5 - 5 : 0;
        if (h.UnitInRow(king ? "2" : "1") is { Alive: true } wolf)
        {
            wolf.RefreshFromTemplate(template, Level, 1, b);
            if (wolf.Copies >= e)
            {
                wolf.Life = wolf.MaxLife;
                wolf.ShowLife();
                return false;
            }
            wolf.AddCopies(1);
        }
        else Services.Get<FloorEvents>()?.CreateMercenary(template, Level, b);
        return true;
    }

    /// <summary>The mercenary template of that id from Role.json; a missing one is logged.</summary>
    MercenaryInfo? MercenaryTemplate(string id)
    {
        if (Services.Get<GameScreen>()?.CharacterTable?.Mercenary(id) is { } t) return t;
        Runtime.Log($"skill \"{id}\": Role.json has no mercenary \"{id}\"");
        return null;
    }
}
