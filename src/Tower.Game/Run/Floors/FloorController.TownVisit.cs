using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Run.Town;
using Tower.Game.Saving;
using Tower.Game.Screens;

namespace Tower.Game.Run.Floors;

/// <summary>
/// The town visit kept for a continued run: the entrance the town drew, the skill offers and the
/// gamble's items once they are drawn, and what of them was bought. A run closed in a town is
/// continued in the town view of that visit, with the same offers; leaving the town ends the visit.
/// </summary>
public sealed partial class FloorController
{
    /// <summary>The kept visit, or a new one when there is none or it cannot be read.</summary>
    static JsonObject Visit() => StoreKeys.TownVisit.TryRead() ?? new JsonObject();

    /// <summary>Stores the visit when its text changed.</summary>
    static void KeepVisit(JsonObject visit)
    {
        string text = Json.Text(visit);
        if (text != StoreKeys.TownVisit.Text) StoreKeys.TownVisit.Text = text;
    }

    static void KeepEntrance(bool skills)
    {
        var visit = Visit();
        visit["entrance"] = skills ? 1 : 0;
        KeepVisit(visit);
    }

    /// <summary>A place of the town opened by itself (the camp or the gamble of a plot): the visit is
    /// kept with the entrance the town view shows.</summary>
    public void KeepPlace()
    {
        var visit = Visit();
        if (visit.ContainsKey("entrance")) return;
        visit["entrance"] = Parts?.SkillShopEntrance?.ActiveSelf == true ? 1 : 0;
        KeepVisit(visit);
    }

    static JsonObject KeptOffer(string hero, string id) => new() { ["hero"] = hero, ["id"] = id, ["sold"] = 0 };

    static void KeepSkillOffers(JsonArray offers)
    {
        var visit = Visit();
        visit["skills"] = offers;
        KeepVisit(visit);
    }

    /// <summary>The gamble's items as drawn: each offer's place, its item's index in the table and its quality.</summary>
    public static void KeepGamble(JsonArray items)
    {
        var visit = Visit();
        visit["gamble"] = items;
        KeepVisit(visit);
    }

    /// <summary>An offer of the visit is bought: in <paramref name="list"/> ("skills" or "gamble"), the
    /// one whose <paramref name="member"/> is <paramref name="value"/>.</summary>
    public static void KeepSold(string list, string member, string value)
    {
        var visit = Visit();
        if (visit[list] is not JsonArray offers) return;
        foreach (var o in offers)
            if (o is JsonObject offer && Json.Str(offer[member]) == value) offer["sold"] = 1;
        KeepVisit(visit);
    }

    /// <summary>The town is left: no visit any more.</summary>
    public static void EndVisit()
    {
        if (StoreKeys.TownVisit.Text != "{}") StoreKeys.TownVisit.Text = "{}";
    }

    /// <summary>
    /// A continued run closed in a town: the town view of that visit opens again over the held battle,
    /// with its entrance, and the offers already drawn wait in their shops, bought ones marked.
    /// Nothing is drawn again. A visit that cannot be read is left: the climb goes on.
    /// </summary>
    public void ResumeTown()
    {
        var visit = StoreKeys.TownVisit.TryRead();
        if (visit == null || !visit.ContainsKey("entrance") || Town == null) return;
        try
        {
            OpenTown(Json.Int(visit["entrance"]) == 1);
            if (visit["skills"] is JsonArray skills) ResumeSkillOffers(skills);
            if (visit["gamble"] is JsonArray items) TownControl.ResumeGamble(Runtime, Town, items);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            Runtime.Log($"the kept town visit cannot be read ({e.Message}); its offers are drawn anew");
        }
    }

    void ResumeSkillOffers(JsonArray offers)
    {
        var talents = Parts?.SkillOffers;
        var table = Services.Get<GameScreen>()?.TalentTable?.Skills;
        if (talents == null || table == null) return;
        foreach (var o in offers)
        {
            if (o is not JsonObject offer) continue;
            string id = Json.Str(offer["id"]);
            if (table.GetValueOrDefault(Json.Str(offer["hero"])) is not { } skills || !skills.ContainsKey(id))
            {
                Runtime.Log($"kept skill offer \"{id}\" is in no talent table; left out");
                continue;
            }
            AddSkillOffer(SkillOfferTemplate, talents, id, skills);
            if (Json.Int(offer["sold"]) != 1) continue;
            OfferCardView.Of(talents.Find("ShopSkill" + id))?.MarkSold();
        }
        Parts?.NoSkillOffer?.SetActive(!Offers(talents).Any());
    }
}
