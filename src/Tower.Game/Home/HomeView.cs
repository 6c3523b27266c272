using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Home.Achievements;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Video;

namespace Tower.Game.Home;

/// <summary>
/// What the home screen shows around its menu: the diamonds owned, the chosen hero standing over
/// the tower, and a badge on each control with something to take: an achievement reached, today's
/// sign-in, videos left today, a public-skill level the diamonds buy. Looked at twice a second, and at
/// once when the menu shows again after a panel closes; nothing is written.
/// </summary>
public sealed class HomeView : Component
{
    public Node? DiamondText;
    public Node? HeroPicture;
    public Node? HeroName;
    public Node? Menu;
    public Node? AchievementBadge;
    public Node? SignInBadge;
    public Node? AccountBadge;
    public Node? PublicSkillBadge;

    const float Interval = 0.5f;
    float _sinceLook = Interval;
    bool _menuShown;
    string _heroShown = "";

    public override void Update(float dt)
    {
        _sinceLook += dt;
        bool shown = Menu?.ActiveInHierarchy ?? true;
        // until the tables have come the hero is looked for every frame
        if (_sinceLook < Interval && _heroShown.Length > 0 && (shown == _menuShown || !shown)) return;
        _sinceLook = 0;
        _menuShown = shown;
        Display.Text(DiamondText, StoreKeys.Diamonds.Value.ToString());
        ShowHero();
        if (!shown) return;
        AchievementBadge?.SetActive(AchievementReady());
        SignInBadge?.SetActive(StoreKeys.LastSignInDate.Value != DateKey.Of(Runtime.Date.Today));
        AccountBadge?.SetActive(StoreKeys.AccountName.Value.Length > 0 && VideoAllowance.Peek(Runtime.Date.Today) > 0);
        PublicSkillBadge?.SetActive(AffordablePublicSkill(Services.Get<GameScreen>()?.PublicSkillTable));
    }

    /// <summary>The hero chosen for the last run (the first hero before any), in his picture and name.</summary>
    void ShowHero()
    {
        var roles = Services.Get<GameScreen>()?.CharacterTable;
        if (roles == null) return;
        string id = StoreKeys.HeroId.Value.ToString();
        var hero = roles.Hero(id);
        if (hero == null)
        {
            id = "1";
            hero = roles.Hero(id);
            if (hero == null) return;
        }
        if (id == _heroShown) return;
        _heroShown = id;
        if (HeroPicture?.Image is { } picture) picture.Picture = "Img/Role/" + hero.Image;
        Display.Text(HeroName, hero.Name + " · " + hero.Career);
    }

    static bool AchievementReady()
    {
        if (StoreKeys.Achievements.Text.Length == 0) return false;
        try
        {
            foreach (var (_, record) in AchievementCounters.Read())
                if (record is JsonObject r && AchievementControl.Due(r)) return true;
        }
        catch (Exception e) when (e is StoredJsonException or FormatException or InvalidOperationException or OverflowException or System.Text.Json.JsonException) { }
        return false;
    }

    /// <summary>Whether some public skill's next level is open (its levels required bought, below its
    /// top) and the diamonds owned pay for it.</summary>
    public static bool AffordablePublicSkill(PublicSkillData? table)
    {
        if (table == null) return false;
        JsonObject levels;
        try { levels = StoreKeys.PublicSkillLevels.Read(); }
        catch (Exception e) when (e is StoredJsonException or FormatException or InvalidOperationException or OverflowException or System.Text.Json.JsonException) { return false; }
        int diamonds = StoreKeys.Diamonds.Value, bought = StoreKeys.PublicSkillLevelsBought.Value;
        foreach (var (_, skills) in table.Trees)
            foreach (var (id, e) in skills)
            {
                int level = levels[id] is { } stored ? Json.Int(stored) : 0;
                if (level >= e.MaxLevel || bought < e.LevelsRequired) continue;
                if (diamonds >= PublicSkillPrices.Price(e.FirstPrice, level)) return true;
            }
        return false;
    }
}
