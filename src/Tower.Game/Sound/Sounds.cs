using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Content;

namespace Tower.Game.Sound;

/// <summary>
/// Every sound the game plays and the music of its screens, each a file under content/Sound made by
/// the synthesiser (tools/Tower.Synth). Playing one is a call that never waits: the frame's loudest few
/// are started when it ends.
/// </summary>
public static class Sounds
{
    // the fight
    public static readonly SoundCue Strike = new("strike", 0.55f);
    public static readonly SoundCue Hurt = new("hurt", 0.6f);
    public static readonly SoundCue Critical = new("critical", 0.8f);
    public static readonly SoundCue Block = new("block", 0.5f);
    public static readonly SoundCue Dodge = new("dodge", 0.45f);
    public static readonly SoundCue Kill = new("kill", 0.75f);
    public static readonly SoundCue Boss = new("boss", 0.95f);
    public static readonly SoundCue Revival = new("revival", 1f);
    public static readonly SoundCue Potion = new("potion", 0.7f);

    // skills, by what they do
    public static readonly SoundCue CastStrike = new("cast_strike", 0.7f);
    public static readonly SoundCue CastHeal = new("cast_heal", 0.7f);
    public static readonly SoundCue CastGuard = new("cast_guard", 0.7f);
    public static readonly SoundCue CastCurse = new("cast_curse", 0.7f);

    // the climb
    public static readonly SoundCue LevelUp = new("levelup", 0.9f);
    public static readonly SoundCue Learn = new("learn", 0.85f);
    public static readonly SoundCue Gold = new("gold", 0.6f);
    public static readonly SoundCue Diamond = new("diamond", 0.8f);
    public static readonly SoundCue FoundCommon = new("found_common", 0.6f);
    public static readonly SoundCue FoundRare = new("found_rare", 0.75f);
    public static readonly SoundCue FoundEpic = new("found_epic", 0.95f);
    public static readonly SoundCue Victory = new("victory", 1f);
    public static readonly SoundCue Defeat = new("defeat", 1f);

    // the controls
    public static readonly SoundCue Tap = new("tap", 0.5f);
    public static readonly SoundCue Dialog = new("dialog", 0.55f);
    public static readonly SoundCue Toast = new("toast", 0.5f);

    /// <summary>The music loops.</summary>
    public const string HomeMusic = "music_home", BattleMusic = "music_battle", BossMusic = "music_boss", TownMusic = "music_town";

    /// <summary>Every effect, for the check that each has its file.</summary>
    public static IReadOnlyList<SoundCue> Effects { get; } = typeof(Sounds)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(SoundCue)).Select(f => (SoundCue)f.GetValue(null)!).ToList();

    /// <summary>Every music loop.</summary>
    public static IReadOnlyList<string> Music { get; } = [HomeMusic, BattleMusic, BossMusic, TownMusic];

    /// <summary>Plays the sound (with the frame's other sounds, when it ends).</summary>
    public static void Play(SoundCue cue) => GameRuntime.Current?.Sound.Play(cue.Name, cue.Loudness);

    /// <summary>An item found: the better its quality (1 to 6), the brighter the sound.</summary>
    public static void Found(int quality) => Play(quality >= 5 ? FoundEpic : quality >= 3 ? FoundRare : FoundCommon);

    /// <summary>A skill cast, sounding like its first effect: a strike, a heal, a guard on the hero or
    /// a curse on the enemy.</summary>
    public static void Cast(JsonArray? effects) => Play(CastOf(effects?.Count > 0 ? new SkillEffectRecord(effects[0]).Type
 : 0));

    /// <summary>The cast sound of an effect code.</summary>
    public static SoundCue CastOf(int effect) => effect switch
    {
        7 or 15 or 22 or 23 or 30 or 32 => CastStrike,
        6 or 21 or 26 => CastHeal,
        2 or 3 or 4 or 13 or 29 or 43 or 44 => CastCurse,
        _ => CastGuard,
    };
}
