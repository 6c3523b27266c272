using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The hero's scene: once a run, above floor 1000, a floor event turns into the chosen hero's own
/// story in the scene panel. Its steps ("role" of the scene table, by hero) reveal texts, offer
/// paths, set up a scene enemy or the scene boss, and end with a reward. The stored step index
/// ("my_scnum") lets a restarted run take the scene up again at the next kill.
/// </summary>
public sealed partial class SceneText
{
    /// <summary>Step kinds of a hero scene.</summary>
    public const int KindText = 1, KindTwoPaths = 2, KindThreePaths = 3, KindTally = 4, KindHeroPortrait = 5,
        KindOtherPortrait = 6, KindBoss = 7, KindReward = 8, KindEnemy = 9;

    /// <summary>Chances in 99 that an equipment reward comes at quality 5 rather than 4.</summary>
    public const int GodlyRewardChance = 29;

    /// <summary>The chosen hero's scene, or null when the scene table has none for him.</summary>
    public static JsonArray? HeroScene()
    {
        var table = AttData.Instance?.SceneText;
        return table?["role"]?[StoreKeys.@default.Value.ToString()] as JsonArray;
    }

    /// <summary>Whether the hero scene may start from this floor event: a rare draw above floor 1000,
    /// once a run, never for hero 4, and only for a hero whose scene has steps.</summary>
    public static bool SceneDue(int r1) =>
        r1 <= 10 && StoreKeys.level_num.Value > 1000 && StoreKeys.my_sc_over.Value != 2 && StoreKeys.@default.Value != 4
        && HeroScene() is { Count: > 0 };

    /// <summary>The scene panel: the one this component knows, else the level controller's, else the
    /// node named "SceneText", remembered.</summary>
    Node? Panel() => sceneText ??= level?.sceneText ?? Runtime.Screen?.Find("SceneText");

    Role? Hero => role ?? Role.Instance;

    /// <summary>The hero scene starts from a floor event: the panel opens on step 0 with its continue
    /// button, the path counts start at 0.</summary>
    void StartScene()
    {
        var data = AttData.Instance;
        data?.Hold(AttData.Overlay.Scene);
        // the floor event that led here gives its hold over to the scene
        data?.Release(AttData.Overlay.Event);
        sceneText ??= level?.sceneText;
        var panel = Panel();
        panel?.SetActive(true);
        ShowSceneButtons(panel);
        StoreKeys.my_sc_over.Value = 1;
        var steps = HeroScene();
        var first = steps is { Count: > 0 } ? steps[0] as JsonObject : null;
        HidePaths(panel);
        if (first != null && Json.Int(first["type"]) == KindText)
        {
            Reveal(panel, Json.Str(first["text"]));
            Continue(panel);
        }
        else Reveal(panel, "");
        StoreKeys.my_scnum.Value = 0;
        StoreKeys.my_sctally.Value = 0;
        StoreKeys.my_type1.Value = 0;
        StoreKeys.my_type2.Value = 0;
        StoreKeys.my_type3.Value = 0;
    }

    /// <summary>The panel shows the scene's buttons, not a plot's.</summary>
    static void ShowSceneButtons(Node? panel)
    {
        panel?.Find("Bg/ScText/Btn")?.SetActive(true);
        panel?.Find("Bg/ScText/BtnPlot")?.SetActive(false);
    }

    static void HidePaths(Node? panel)
    {
        foreach (var name in new[] { "L1", "L2", "L3" }) panel?.Find("Bg/ScText/Btn/" + name)?.SetActive(false);
    }

    /// <summary>Only the right-hand button, reading "继续".</summary>
    static void Continue(Node? panel)
    {
        var btn = panel?.Find("Bg/ScText/Btn");
        btn?.Find("L1")?.SetActive(false);
        btn?.Find("L2")?.SetActive(false);
        PathButton(btn?.Find("L3"), "继续", null);
    }

    static void PathButton(Node? button, string label, int? pathType)
    {
        if (button == null) return;
        button.SetActive(true);
        Ui.Text(button.Find("Text") ?? button, label);
        if (pathType is { } t && button.Get<SceneText>() is { } s) s.type = t;
    }

    /// <summary>
    /// The next step of the hero scene. typeboss 0 goes on from the current step (1 when the scene
    /// boss was beaten, 2 when it beat the hero: the steps the boss step named); islevel 1 comes from
    /// a floor advance, which shows the current step again (a restarted run takes the scene up there).
    /// A step index outside the scene ends it, without a reward, and the climb goes on.
    /// </summary>
    public void sctext(int typeboss, int islevel)
    {
        var data = AttData.Instance;
        data?.Hold(AttData.Overlay.Scene);
        var panel = Panel();
        ShowSceneButtons(panel);
        panel?.SetActive(true);

        var steps = HeroScene() ?? new JsonArray();
        int m = StoreKeys.my_scnum.Value;
        int cur = islevel == 1 ? m - 1 : m;
        // the tally on the panel stored the step before its path's continuation, not its own: a floor
        // change (a restarted run) shows the tally again rather than a step of another path
        int tally = StoreKeys.my_sctally.Value;
        if (islevel == 1 && tally > 0) cur = tally - 2;
        StoreKeys.my_sctally.Value = 0;

        // a path counts only when it is taken on a step that offers paths
        if (type > SceneTextKind.Controller && Step(steps, cur) is { } shown && Json.Int(shown["type"]) is KindTwoPaths or KindThreePaths)
        {
            var count = type switch { SceneTextKind.LeftPath => StoreKeys.my_type1, SceneTextKind.MiddlePath => StoreKeys.my_type2, _ => StoreKeys.my_type3 };
            if (type <= SceneTextKind.RightPath) count.Value += 1;
        }

        HidePortraits(panel);
        int n;
        if (typeboss >= 1)
        {
            data?.Hold(AttData.Overlay.Scene);
            StoreKeys.my_boss.Value = 2;
            panel?.SetActive(true);
            n = typeboss == 1 ? StoreKeys.att_num1.Value : StoreKeys.att_num2.Value;
            if (typeboss == 2) RaiseFallenHero();
        }
        else n = cur + 1;
        StoreKeys.my_scnum.Value = n;

        if (Step(steps, n) is not { } step)
        {
            Runtime.Log($"hero scene of hero {StoreKeys.@default.Value} has no step {n}; the scene ends");
            EndScene(panel, null);
            return;
        }
        int t1 = StoreKeys.my_type1.Value, t2 = StoreKeys.my_type2.Value, t3 = StoreKeys.my_type3.Value;
        var btn = panel?.Find("Bg/ScText/Btn");
        string text = Json.Str(step["text"]);
        switch (Json.Int(step["type"]))
        {
            case KindText:
                Reveal(panel, text);
                Continue(panel);
                break;
            case KindTwoPaths:
                Reveal(panel, text);
                PathButton(btn?.Find("L1"), "走左边", SceneTextKind.LeftPath);
                PathButton(btn?.Find("L3"), "走右边", SceneTextKind.RightPath);
                btn?.Find("L2")?.SetActive(false);
                break;
            case KindThreePaths:
                Reveal(panel, text);
                PathButton(btn?.Find("L1"), "走左边", SceneTextKind.LeftPath);
                PathButton(btn?.Find("L2"), "走中间", SceneTextKind.MiddlePath);
                PathButton(btn?.Find("L3"), "走右边", SceneTextKind.RightPath);
                break;
            case KindTally:
                Reveal(panel, text);
                Continue(panel);
                int k = Tally(t1, t2, t3);
                // the next tap goes on after the chosen path's step; a tally that names no step ends the scene there
                StoreKeys.my_scnum.Value = step["num"] is JsonArray num && k < num.Count ? Json.Int(num[k]) : steps.Count;
                StoreKeys.my_sctally.Value = n + 1;
                break;
            case KindHeroPortrait:
                Reveal(panel, text);
                Continue(panel);
                Portrait(panel?.Find("Bg/My"), Json.Str(step["img"]));
                break;
            case KindOtherPortrait:
                Reveal(panel, text);
                Continue(panel);
                Portrait(panel?.Find("Bg/Ry"), Json.Str(step["img"]));
                break;
            case KindBoss:
                BossFight(panel, step);
                break;
            case KindReward:
                EndScene(panel, step);
                break;
            case KindEnemy:
                SceneEnemy(panel, step, text);
                break;
            // another kind shows nothing; the stored step has already moved to it
        }
    }

    /// <summary>The path taken most: middle when it ties for the most, then right, else left
    /// (0 left, 1 middle, 2 right).</summary>
    public static int Tally(int t1, int t2, int t3)
    {
        int most = Math.Max(t1, t3);
        if (t2 >= most) return 1;
        return t3 == most ? 2 : 0;
    }

    static JsonObject? Step(JsonArray steps, int i) => i >= 0 && i < steps.Count ? steps[i] as JsonObject : null;

    static void HidePortraits(Node? panel)
    {
        panel?.Find("Bg/My")?.SetActive(false);
        panel?.Find("Bg/Ry")?.SetActive(false);
    }

    void Portrait(Node? node, string img)
    {
        if (node == null) return;
        node.SetActive(true);
        if (node.Image != null) node.Image.Picture = Pictures.Safe(Runtime, "Img/Role", img);
    }

    /// <summary>The hero, the floor's enemy and its floor controller, for the steps that fight or move on.</summary>
    (Role? hero, Enemy? enemy, Level? level) Fighters()
    {
        var hero = Hero;
        var foe = hero?.enemy ?? enemy ?? Enemy.Instance;
        return (hero, foe, foe?.level ?? level);
    }

    /// <summary>The scene boss steps up on the battle screen; the steps for winning and losing are kept.</summary>
    void BossFight(Node? panel, JsonObject step)
    {
        var (hero, foe, lv) = Fighters();
        string key = step["boss"] is { } b ? Json.Str(b) : "";
        string look = key.Length > 0 ? key : StoreKeys.@default.Value.ToString();
        if (foe == null || lv?.role?["zhiye_boss"]?[look] is not JsonObject)
        {
            Runtime.Log($"hero scene boss \"{look}\" is not in the enemy table; the scene ends");
            EndScene(panel, null);
            return;
        }
        panel?.SetActive(false);
        StoreKeys.zy_boss.Value = key;
        StoreKeys.my_boss.Value = 1;
        StoreKeys.att_num1.Value = Json.Int(step["att_num1"]);
        StoreKeys.att_num2.Value = Json.Int(step["att_num2"]);
        AttData.Instance?.Release(AttData.Overlay.Scene);
        lv.GoLevel(foe, hero, 2, 0);
    }

    /// <summary>A scene enemy steps up: its text is set as the panel goes, and the fight starts.</summary>
    void SceneEnemy(Node? panel, JsonObject step, string text)
    {
        Ui.Text(panel?.Find("Bg/ScText/Text"), text);
        var (hero, foe, lv) = Fighters();
        int key = Json.Int(step["enemy"]);
        if (key != 0 && lv?.role?["enemy"]?[key.ToString()] is not JsonObject)
        {
            Runtime.Log($"hero scene enemy {key} is not in the enemy table; a drawn one comes instead");
            key = 0;
        }
        AttData.Instance?.Release(AttData.Overlay.Scene);
        panel?.SetActive(false);
        StoreKeys.my_enemy.Value = 1;
        if (foe != null) lv?.GoLevel(foe, hero, 3, key);
    }

    /// <summary>
    /// The scene ends: the reward of its last step (none when <paramref name="reward"/> is null),
    /// the panel goes, the scene is over for this run, the hero is healed to full and the climb goes on.
    /// </summary>
    void EndScene(Node? panel, JsonObject? reward)
    {
        var (hero, foe, lv) = Fighters();
        if (reward != null && hero != null) GiveReward(hero, reward);
        AttData.Instance?.Release(AttData.Overlay.Scene);
        panel?.SetActive(false);
        StoreKeys.my_sc_over.Value = 2;
        hero?.Treatment(hero.max_life);
        if (foe != null) lv?.GoLevel(foe, hero, 1, 0);
    }

    /// <summary>The reward in its order: a skill (a passive one is written into the run snapshot),
    /// an item for the bag (quality 5 with 29 chances in 99, else 4), an inheritance for later runs.
    /// A part the tables cannot make is logged and left out; the others are given all the same.</summary>
    void GiveReward(Role hero, JsonObject step)
    {
        var talents = AttData.Instance?.talentSkill;
        if (step["skill"] is { } s)
        {
            string id = Json.Str(s);
            if (talents?["skill"]?["100"]?[id] is JsonObject record && hero.talent is { } rules)
            {
                rules.learn(id, record);
                hero.getAttribute();
            }
            else Runtime.Log($"hero scene reward skill \"{id}\" is not among the scene skills; not learned");
        }
        if (step["equip"] is { } e)
        {
            string id = Json.Str(e);
            int g = random.Next(1, 100);
            int quality = g <= GodlyRewardChance ? 5 : 4;
            var bag = EquipList.Instance;
            if (AttData.Instance?.equip?["3"]?[id] is JsonObject record && bag != null)
                bag.addKnapsackEquip(record.DeepClone().AsObject(), hero, quality, 0, 0);
            else Runtime.Log($"hero scene reward item \"{id}\" is not among the scene items; not given");
        }
        if (step["inherit"] is { } i)
        {
            var won = StoreKeys.inherit.Text.Length == 0 ? new JsonObject() : StoreKeys.inherit.TryRead();
            if (won == null) Runtime.Log("the stored inheritances cannot be read; the scene's inheritance is not added");
            else
            {
                won[Json.Str(i)] = 1;
                StoreKeys.inherit.Write(won);
            }
        }
    }

    /// <summary>The hero who fell to the scene boss stands again with 1 life, shown and stored, so a
    /// restart or a later scene fight does not meet a fallen hero.</summary>
    void RaiseFallenHero()
    {
        if (Hero is not { } hero || hero.life > 0) return;
        hero.life = 1;
        hero.getAttribute();
        StoreKeys.Life.Value = hero.life;
    }

    /// <summary>A scene button is tapped: once the panel's text is fully shown, the scene goes on
    /// from this button (its path is counted on a step that offers paths).</summary>
    void SceneTap()
    {
        if (!TextShown()) return;
        sctext(0, 0);
    }

    /// <summary>A fight of the scene under way when the run was closed is set up again on the resumed
    /// screen, once the floor controller's enemy table is in and the hero is built: the scene boss, or
    /// the scene enemy of the current step, on the same floor, with nothing paid or gained.</summary>
    void ResumeSceneFight()
    {
        var data = AttData.Instance;
        if (_fightResumed || data == null || data.roleover != BattleReady.Ready) return;
        var (hero, foe, lv) = Fighters();
        if (foe == null || lv?.role == null) return;
        _fightResumed = true;
        // a fight kept whole stands already, worn down as it was
        if (StoreKeys.my_sc_over.Value != 1 || foe.Restored) return;
        if (StoreKeys.my_boss.Value == 1) lv.SetUpFight(foe, hero, 2, 0);
        else if (StoreKeys.my_enemy.Value == 1)
        {
            var step = Step(HeroScene() ?? new JsonArray(), StoreKeys.my_scnum.Value);
            int key = step != null && Json.Int(step["type"]) == KindEnemy ? Json.Int(step["enemy"]) : 0;
            if (key != 0 && lv.role["enemy"]?[key.ToString()] is not JsonObject) key = 0;
            lv.SetUpFight(foe, hero, 3, key);
        }
    }

    bool _fightResumed;

    public override void Update(float dt)
    {
        if (IsController && !_fightResumed) ResumeSceneFight();
        if (IsController) WatchPlotPlace();
    }

    public override void OnTap()
    {
        if (plotType == 0) SceneTap();
        else if (plotType == 1) PlotTap();
    }

    /// <summary>Puts a text into the panel's label for its letter-by-letter reveal.</summary>
    static void Reveal(Node? panel, string text)
    {
        var label = panel?.Find("Bg/ScText/Text");
        if (text.Length == 0) Ui.Text(label, "");
        if (label?.Get<PlotText>() is { } reveal) reveal.Show(text);
        else Ui.Text(label, text);
    }

    /// <summary>Whether the panel's text has been revealed to its end.</summary>
    bool TextShown()
    {
        var label = Panel()?.Find("Bg/ScText/Text");
        return label?.Get<PlotText>() is not { } reveal || reveal.is_end == 2;
    }
}
