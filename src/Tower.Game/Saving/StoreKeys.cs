using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>
/// Every key the game keeps in the store, with its type and meaning. Absent integer and float keys
/// read 0, absent strings "", and JSON-text keys say themselves how they read when absent or empty.
/// All reads and writes of the store go through these keys.
/// </summary>
public static class StoreKeys
{
    // identity
    public static readonly TextKey Identity = new("username", "local identity: 8 characters 0-9/A-Z, or the account name after a log-in; empty = no identity yet");
    public static readonly TextKey AccountName = new("userPhone", "account name typed at account creation or log-in; empty = no account yet");

    // permanent progress
    public static readonly IntKey Diamonds = new("masonry", "diamonds owned");
    public static readonly IntKey StoryProgress = new("plot", "story progress: 0 before the first battle, 1-8 waiting for the next plot, 9 story over");
    public static readonly IntKey PublicSkillLevelsBought = new("public_skill_num", "total public-skill levels bought");
    public static readonly JsonKey PublicSkillLevels = new("publicSkill", "public-skill levels: id -> level; absent reads {}");
    public static readonly JsonKey Achievements = new("Achievement", "achievement counters; written with the initial record when absent or empty");
    public static readonly IntKey HighestOpenStage = new("max_level_id", "highest open stage; 1 for a fresh identity");
    public static readonly JsonKey HomeCollection = new("PayEquip", "home equipment collection: index -> record text; absent reads {}");
    public static readonly JsonKey HomeWornSet = new("zbEquip", "home equipment worn into runs, 12 slots; absent reads {}");
    public static readonly TextKey LastSignInDate = new("signIn", "date key of the last daily sign-in; empty = never");
    public static readonly JsonKey OwnedMercenaries = new("mercenary", "owned mercenaries: id -> {lv, exp, event}; absent reads {}");
    public static readonly JsonKey InheritancesWon = new("inherit", "inheritances won: id -> 1; absent reads {}");
    public static readonly ReadOnlyIntKey Stage = new("level", "stage chosen for the run, 1-30; 0 = endless mode");
    public static readonly ReadOnlyIntKey Floor = new("level_num", "the current floor of the run");
    public static readonly IntKey CloudCopyHeld = new("cloud_hold", "1 = a damaged permanent value was reset at start-up: the automatic save does not overwrite the cloud copy until a run is started or the account is logged in to; kept on this computer only");
    public static readonly TextKey CloudRevision = new("cloud_base", "the revision of the account's cloud copy this computer last had (downloaded at log-in or uploaded last), then, after a space, the revision of an upload whose answer was not seen; sent with the automatic save so that an older copy never overwrites newer progress from another computer; empty = unknown; kept on this computer only");
    public static readonly TextKey ValuesToRecover = new("cloud_recover", "the permanent keys reset for damage at start-up, joined by \",\", to be taken back from the account's cloud copy before anything is uploaded again; empty = none; kept on this computer only");

    // settings and daily allowances
    public static readonly JsonKey RunMenuSwitches = new("system", "run-menu switches {medicament, equip, shop, event, suspend}; an absent or unparsable value is rewritten with the defaults at start-up");
    public static readonly JsonKey AutomaticCasting = new("talentSystem", "automatic casting per skill: id -> {automatic, automatic_num}; absent reads {}");
    public static readonly JsonKey VideosLeftToday = new("AdDay", "rewarded videos left today: date key -> count; rewritten at start-up when it lacks today");
    public static readonly IntKey LastVideoKind = new("adtype", "kind of the video last asked for: 1 diamonds, 2 revival, 3 double diamonds");
    public static readonly IntKey MusicVolume = new("sound_music", "music volume in percent, 0-100; absent = 70; kept on this computer only");
    public static readonly IntKey EffectsVolume = new("sound_effects", "sound-effect volume in percent, 0-100; absent = 80; kept on this computer only");
    public static readonly IntKey Muted = new("sound_mute", "1 = every sound is muted; absent or 0 = sound on; kept on this computer only");
    public static readonly JsonKey LessonsGiven = new("lessons", "first-run lessons already given, each once per save: cast, town, item, death -> 1; absent reads {}; kept on this computer only");
    public static readonly IntKey ScreenShake = new("screen_shake", "0 = a critical or a boss's blow does not shake the battle screen; absent or 1 = it does; kept on this computer only");

    // run keys, rewritten at each run start
    public static readonly IntKey HeroId = new("default", "the chosen hero's id");
    public static readonly ReadOnlyIntKey RunState = new("ispay", "1 = a run is under way and saved; 2 = none");
    public static readonly IntKey VideoRevivalsLeft = new("ad2", "revivals by video still allowed in the run");
    public static readonly IntKey UnusedVideoFlag = new("ad3", "written at run start, read by nothing");
    public static readonly IntKey UnusedSkillCount = new("skill_num", "written at run start, read by nothing");
    public static readonly IntKey HeroSceneState = new("my_sc_over", "hero scene of the run: 0 not yet, 1 running, 2 finished");
    public static readonly IntKey HeroSceneBossFight = new("my_boss", "hero-scene boss fight: 1 while it runs, 2 after it ended");
    public static readonly IntKey HeroSceneEnemyFight = new("my_enemy", "hero-scene enemy fight: 1 while it runs");
    public static readonly JsonKey RunBag = new("gridEquip", "the run bag: userEquip_N -> record text {eqjson, quality, level, ispay, lv}; absent reads {}");
    public static readonly JsonKey RunWornSet = new("equip", "equipment worn in the run: userEquip_N -> record text; absent reads {}");
    public static readonly IntKey BagStoreMode = new("gridEquipType", "2 = items entering the bag are stored; 1 = not (while restoring)");
    public static readonly IntKey ExtraWornSlots = new("role_equip", "the run's wear slots, added to the hero's own when the bag is built: 6 at run start, and the public skills' extra slots join it once the new run's hero is built");
    public static readonly JsonKey SkillRefreshChances = new("SkillKey", "skill-refresh chances: id -> {num, type}; absent reads {}");
    public static readonly JsonKey LearnedSkills = new("skill", "learned skills: id -> level; absent reads {}");
    public static readonly IntKey TalentLevel = new("talent_level", "the hero's talent level");
    public static readonly ReadOnlyIntKey RunGold = new("user_money", "the run's gold");
    public static readonly ReadOnlyIntKey RunDiamonds = new("user_masonry", "diamonds earned in the run");
    public static readonly TextKey ChosenInheritances = new("inheritId", "the chosen inheritance ids joined by \",\"");
    public static readonly IntKey HandOverPending = new("inherit_pending", "1 = the run's hand-over (the home equipment into the bag, then the inheritances) is still to come (the first second of a new run); 0 = done");

    // other run keys
    public static readonly JsonKey MercenaryHalos = new("halo", "halo skills learned by mercenaries: id -> (skill id -> record); absent reads {}");
    public static readonly IntKey BossDamageBonus = new("boss_yazhi", "extra damage in percent against bosses and event enemies");
    public static readonly IntKey TenthFloorDiamondBonus = new("public29", "extra diamonds on every tenth floor");
    public static readonly IntKey LowLifeCriticalBonus = new("public33", "extra critical chance at low life");
    public static readonly TextKey HeroSceneBoss = new("zy_boss", "key of the hero-scene boss; empty = the hero id");
    public static readonly IntKey HeroSceneStep = new("my_scnum", "step index of the hero scene");
    public static readonly IntKey HeroSceneTallyStep = new("my_sctally", "hero-scene tally step on the panel, plus 1 (its \"my_scnum\" names the path's step before); 0 = none");
    public static readonly IntKey HeroSceneLeftPaths = new("my_type1", "times the left path was taken in the hero scene");
    public static readonly IntKey HeroSceneMiddlePaths = new("my_type2", "times the middle path was taken in the hero scene");
    public static readonly IntKey HeroSceneRightPaths = new("my_type3", "times the right path was taken in the hero scene");
    public static readonly IntKey HeroSceneStepAfterWin = new("att_num1", "hero-scene step shown after winning the scene boss fight");
    public static readonly IntKey HeroSceneStepAfterFall = new("att_num2", "hero-scene step shown after falling in the scene boss fight");
    public static readonly IntKey Life = new("Life", "the hero's current life");
    public static readonly JsonKey FollowUpStrikes = new("Att_real", "extra true-damage strikes: id -> {rand, num}; absent reads {}");

    // the battle as a continued run finds it again; a new run's hero starts them afresh, and a run
    // saved before they were kept (absent or unreadable) continues as such a run always did
    public static readonly JsonKey FloorEnemy = new("enemy_floor", "the enemy set up on the floor: {floor, ico, name, equipType, factor (the floor's boss factor), att, def, max_life, money}; {} or absent = the battle screen's own first enemy");
    public static readonly FloatKey FloorEnemyLife = new("enemy_life", "life left of the enemy of \"enemy_floor\", written as it changes; absent = full");
    public static readonly IntKey PotionsInHand = new("potion_hand", "potions in hand, written as it changes; absent = 3");
    public static readonly FloatKey PotionRefill = new("potion_refill", "refill progress of the next potion, 1 just started to 0 (written each second of refill); absent = 1");
    public static readonly JsonKey SkillCooldowns = new("skill_cooldown", "active skills cooling down: id -> cooldown left (1 just cast, 0 ready), written each second of cooldown; absent reads {}");
    public static readonly JsonKey TownVisit = new("town_visit", "the town the climb stands in: {entrance (1 skill shop, 0 potion shop), skills: [{hero, id, sold}], gamble: [{slot, index, quality, sold}]} once each is drawn; {} = none");

    // hero snapshot
    public static readonly IntKey BaseAttack = new("foundation_att", "snapshot: attack");
    public static readonly IntKey BaseDefence = new("foundation_def", "snapshot: defence");
    public static readonly IntKey BaseMaxLife = new("foundation_life", "snapshot: maximum life (below 50 is replaced by Max_life on restore)");
    public static readonly IntKey AttackPerFifthFloor = new("five_att", "snapshot: attack gained every fifth floor");
    public static readonly IntKey DefencePerFifthFloor = new("five_def", "snapshot: defence gained every fifth floor");
    public static readonly IntKey MaxLifePerFifthFloor = new("five_life", "snapshot: maximum life gained every fifth floor");
    public static readonly IntKey MaxLife = new("Max_life", "snapshot: maximum life");
    public static readonly FloatKey BaseBlockChance = new("Foundation_block", "snapshot: block chance");
    public static readonly FloatKey BaseCriticalChance = new("Foundation_cri", "snapshot: critical chance");
    public static readonly FloatKey BaseCriticalDamage = new("Foundation_crs", "snapshot: critical damage bonus");
    public static readonly FloatKey BaseDodgeChance = new("Foundation_dodge", "snapshot: dodge chance");
    public static readonly IntKey LifeRecoveryPercent = new("Restore_percentage", "snapshot: heal per floor in percent");
    public static readonly IntKey BaseLifeRecoveryPercent = new("Foundation_restore_percentage", "snapshot: its base");
    public static readonly IntKey Energy = new("Mana", "snapshot: energy");
    public static readonly IntKey MaxEnergy = new("Max_mana", "snapshot: maximum energy");
    public static readonly IntKey BaseEnergyPerSecond = new("Foundation_mana_num", "snapshot: energy per second");
    public static readonly IntKey ExtraGoldPerKill = new("Money", "snapshot: extra gold per enemy");
    public static readonly IntKey ShopDiscountPercent = new("Shop_money", "snapshot: town discount in percent");
    public static readonly IntKey AttackPerTenthFloor = new("Ten_die_att", "snapshot: attack gained every tenth floor");
    public static readonly IntKey DefencePerTenthFloor = new("Ten_die_def", "snapshot: defence gained every tenth floor");
    public static readonly IntKey MaxLifePerTenthFloor = new("Ten_die_life", "snapshot: maximum life gained every tenth floor");
    public static readonly IntKey RevivalsUsed = new("Role_die", "snapshot: revivals used");
    public static readonly IntKey RevivalsAllowed = new("Be_reborn", "snapshot: revivals available");
    public static readonly IntKey RevivalGainPercent = new("Be_reborn_num", "snapshot: revival strength");
    public static readonly IntKey DamageBonusPercent = new("Percentage_att", "snapshot: damage increase in percent");
    public static readonly IntKey DamageReductionPercent = new("Percentage_def", "snapshot: damage reduction in percent");
    public static readonly IntKey CounterattackChance = new("Counterattack", "snapshot: counterattack chance");
    public static readonly IntKey PotionCapacity = new("Potion_num", "snapshot: potion capacity");
    public static readonly IntKey PotionHealPercent = new("Potion_life", "snapshot: percent healed by a potion");
    public static readonly IntKey PotionRefillTime = new("Potion_time", "snapshot: potion timing value");
    public static readonly IntKey MaxLifePerPotion = new("Potion_max_life", "snapshot: maximum life gained per potion");
    public static readonly IntKey DamageBonusPerMissingLife = new("Xianzhen", "snapshot: damage points per 5% of missing life");
    public static readonly IntKey ItemDropLuck = new("Lucky_equip", "snapshot: equipment drop luck");
    public static readonly IntKey AttackSpeedBonus = new("AttSpe", "snapshot: attack-speed bonus in percent");
    public static readonly IntKey FloorShieldPercent = new("Level_shield", "snapshot: shield per floor in percent of maximum life");
    public static readonly IntKey ShieldReductionPercent = new("Shield_def", "snapshot: percent taken off a hit while the shield absorbs it");
    public static readonly IntKey DamageToShieldPercent = new("Att_shield", "snapshot: percent of damage dealt added to the shield");

    /// <summary>The hero's passive record, "role" + hero id; absent reads {}.</summary>
    public static JsonKey PassiveRecordOf(string heroId) => new("role" + heroId, "the hero's passive record: effect code -> integer");

    static readonly Dictionary<string, StoreKey> ByName = typeof(StoreKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => typeof(StoreKey).IsAssignableFrom(f.FieldType))
        .Select(f => (StoreKey)f.GetValue(null)!)
        .ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>Every fixed key by name.</summary>
    public static IReadOnlyDictionary<string, StoreKey> All => ByName;

    /// <summary>The catalogued key of that name, families ("role3") included; null when unknown.</summary>
    public static StoreKey? Find(string name)
    {
        if (ByName.TryGetValue(name, out var k)) return k;
        if (name.Length > 4 && name.StartsWith("role", StringComparison.Ordinal) && name[4..].All(char.IsAsciiDigit)) return PassiveRecordOf(name[4..]);
        return null;
    }

    public static StoreValueKind? KindOf(string name) => Find(name)?.Kind;
}
