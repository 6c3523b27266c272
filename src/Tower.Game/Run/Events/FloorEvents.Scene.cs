using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Story;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Events;

/// <summary>
/// The hero's scene: once a run, above floor 1000, a floor event turns into the chosen hero's own
/// story in the scene panel. Its steps ("role" of the scene table, by hero) reveal texts, offer
/// paths, set up a scene enemy or the scene boss, and end with a reward. The stored step index
/// ("my_scnum") lets a restarted run take the scene up again at the next kill.
/// </summary>
public sealed partial class FloorEvents
{
    /// <summary>Chances in 99 that an equipment reward comes at quality 5 rather than 4.</summary>
    public const int GodlyRewardChance = 29;

    /// <summary>The chosen hero's scene, or null when the scene table has none for him.</summary>
    public IReadOnlyList<SceneStepInfo>? HeroScene() =>
        Services.Get<GameScreen>()?.StoryTable?.Scenes.GetValueOrDefault(StoreKeys.HeroId.Value.ToString());

    /// <summary>Whether the hero scene may start from this floor event: a rare draw above floor 1000,
    /// once a run, never for hero 4, and only for a hero whose scene has steps.</summary>
    public bool SceneDue(int draw) =>
        draw <= 10 && StoreKeys.Floor.Value > 1000 && StoreKeys.HeroSceneState.Value != 2 && StoreKeys.HeroId.Value != 4
        && HeroScene() is { Count: > 0 };

    /// <summary>The scene panel: the one this component knows, else the level controller's, remembered.</summary>
    Node? Panel() => ScenePanel ??= FloorController?.ScenePanel;

    Hero? CurrentHero => Hero ?? Services.Get<Hero>();

    /// <summary>The hero scene starts from a floor event: the panel opens on step 0 with its continue
    /// button, the path counts start at 0.</summary>
    void StartScene()
    {
        var data = Services.Get<GameScreen>();
        data?.Hold(GameScreen.Overlay.Scene);
        // the floor event that led here gives its hold over to the scene
        data?.Release(GameScreen.Overlay.Event);
        ScenePanel ??= FloorController?.ScenePanel;
        var panel = Panel();
        panel?.SetActive(true);
        ShowSceneButtons(panel);
        StoreKeys.HeroSceneState.Value = 1;
        var steps = HeroScene();
        var first = steps is { Count: > 0 } ? steps[0] : null;
        HidePaths(panel);
        if (first != null && KindOf(first) == SceneStepKind.Text)
        {
            Reveal(panel, first.Text);
            Continue(panel);
        }
        else Reveal(panel, "");
        StoreKeys.HeroSceneStep.Value = 0;
        StoreKeys.HeroSceneTallyStep.Value = 0;
        StoreKeys.HeroSceneLeftPaths.Value = 0;
        StoreKeys.HeroSceneMiddlePaths.Value = 0;
        StoreKeys.HeroSceneRightPaths.Value = 0;
    }

    /// <summary>The panel shows the scene's buttons, not a plot's.</summary>
    static void ShowSceneButtons(Node? panel)
    {
        var view = ScenePanelView.Of(panel);
        view?.Paths?.SetActive(true);
        view?.PlotButtons?.SetActive(false);
    }

    static void HidePaths(Node? panel)
    {
        var view = ScenePanelView.Of(panel);
        foreach (var path in new[] { view?.LeftPath, view?.MiddlePath, view?.RightPath }) path?.SetActive(false);
    }

    /// <summary>Only the right-hand button, reading "继续".</summary>
    static void Continue(Node? panel)
    {
        var view = ScenePanelView.Of(panel);
        view?.LeftPath?.SetActive(false);
        view?.MiddlePath?.SetActive(false);
        PathButton(view?.RightPath, view?.RightPathText, "继续", null);
    }

    static void PathButton(Node? button, Node? text, string label, FloorEventsKind? pathType)
    {
        if (button == null) return;
        button.SetActive(true);
        Display.Text(text ?? button, label);
        if (pathType is { } t && button.Get<FloorEvents>() is { } s) s.Kind = t;
    }

    /// <summary>
    /// The next step of the hero scene: on from the current step, or after the scene boss's fight
    /// the step the boss step named for its <paramref name="bossOutcome"/>; <paramref name="fromFloorChange"/>
    /// 1 comes from a floor advance, which shows the current step again (a restarted run takes the scene up there).
    /// A step index outside the scene ends it, without a reward, and the climb goes on.
    /// </summary>
    public void NextSceneStep(SceneBossOutcome bossOutcome, int fromFloorChange)
    {
        var data = Services.Get<GameScreen>();
        data?.Hold(GameScreen.Overlay.Scene);
        var panel = Panel();
        ShowSceneButtons(panel);
        panel?.SetActive(true);

        var steps = HeroScene() ?? [];
        int m = StoreKeys.HeroSceneStep.Value;
        int cur = fromFloorChange == 1 ? m - 1 : m;
        // the tally on the panel stored the step before its path's continuation, not its own: a floor
        // change (a restarted run) shows the tally again rather than a step of another path
        int tally = StoreKeys.HeroSceneTallyStep.Value;
        if (fromFloorChange == 1 && tally > 0) cur = tally - 2;
        StoreKeys.HeroSceneTallyStep.Value = 0;

        // a path counts only when it is taken on a step that offers paths
        if (Kind > FloorEventsKind.Controller && Step(steps, cur) is { } shown && KindOf(shown) is SceneStepKind.TwoPaths or SceneStepKind.ThreePaths)
        {
            var count = Kind switch { FloorEventsKind.LeftPath => StoreKeys.HeroSceneLeftPaths, FloorEventsKind.MiddlePath => StoreKeys.HeroSceneMiddlePaths, _ => StoreKeys.HeroSceneRightPaths };
            if (Kind <= FloorEventsKind.RightPath) count.Value += 1;
        }

        HidePortraits(panel);
        int n;
        if (bossOutcome != SceneBossOutcome.None)
        {
            data?.Hold(GameScreen.Overlay.Scene);
            StoreKeys.HeroSceneBossFight.Value = 2;
            panel?.SetActive(true);
            n = bossOutcome == SceneBossOutcome.BossBeaten ? StoreKeys.HeroSceneStepAfterWin.Value : StoreKeys.HeroSceneStepAfterFall.Value;
            if (bossOutcome == SceneBossOutcome.HeroBeaten) RaiseFallenHero();
        }
        else n = cur + 1;
        StoreKeys.HeroSceneStep.Value = n;

        if (Step(steps, n) is not { } step)
        {
            Runtime.Log($"hero scene of hero {StoreKeys.HeroId.Value} has no step {n}; the scene ends");
            EndScene(panel, null);
            return;
        }
        int t1 = StoreKeys.HeroSceneLeftPaths.Value, t2 = StoreKeys.HeroSceneMiddlePaths.Value, t3 = StoreKeys.HeroSceneRightPaths.Value;
        var view = ScenePanelView.Of(panel);
        string text = step.Text;
        switch (KindOf(step))
        {
            case SceneStepKind.Text:
                Reveal(panel, text);
                Continue(panel);
                break;
            case SceneStepKind.TwoPaths:
                Reveal(panel, text);
                PathButton(view?.LeftPath, view?.LeftPathText, "走左边", FloorEventsKind.LeftPath);
                PathButton(view?.RightPath, view?.RightPathText, "走右边", FloorEventsKind.RightPath);
                view?.MiddlePath?.SetActive(false);
                break;
            case SceneStepKind.ThreePaths:
                Reveal(panel, text);
                PathButton(view?.LeftPath, view?.LeftPathText, "走左边", FloorEventsKind.LeftPath);
                PathButton(view?.MiddlePath, view?.MiddlePathText, "走中间", FloorEventsKind.MiddlePath);
                PathButton(view?.RightPath, view?.RightPathText, "走右边", FloorEventsKind.RightPath);
                break;
            case SceneStepKind.Tally:
                Reveal(panel, text);
                Continue(panel);
                int k = Tally(t1, t2, t3);
                // the next tap goes on after the chosen path's step; a tally that names no step ends the scene there
                StoreKeys.HeroSceneStep.Value = k < step.Num.Count ? step.Num[k] : steps.Count;
                StoreKeys.HeroSceneTallyStep.Value = n + 1;
                break;
            case SceneStepKind.HeroPortrait:
                Reveal(panel, text);
                Continue(panel);
                Portrait(view?.HeroPortrait, step.Image);
                break;
            case SceneStepKind.OtherPortrait:
                Reveal(panel, text);
                Continue(panel);
                Portrait(view?.OtherPortrait, step.Image);
                break;
            case SceneStepKind.Boss:
                BossFight(panel, step);
                break;
            case SceneStepKind.Reward:
                EndScene(panel, step);
                break;
            case SceneStepKind.Enemy:
                SceneEnemy(panel, step, text);
                break;
            // another kind shows nothing; the stored step has already moved to it
        }
    }

    /// <summary>The path taken most: middle when it ties for the most, then right, else left
    /// (0 left, 1 middle, 2 right).</summary>
    public static int Tally(int left, int middle, int right)
    {
        int most = Math.Max(left, right);
        if (middle >= most) return 1;
        return right == most ? 2 : 0;
    }

    static SceneStepInfo? Step(IReadOnlyList<SceneStepInfo> steps, int i) => i >= 0 && i < steps.Count ? steps[i] : null;

    /// <summary>The kind of a step of the scene, by its "type".</summary>
    static SceneStepKind KindOf(SceneStepInfo step) => (SceneStepKind)step.Type;

    static void HidePortraits(Node? panel)
    {
        var view = ScenePanelView.Of(panel);
        view?.HeroPortrait?.SetActive(false);
        view?.OtherPortrait?.SetActive(false);
    }

    void Portrait(Node? node, string img)
    {
        if (node == null) return;
        node.SetActive(true);
        if (node.Image != null) node.Image.Picture = Pictures.Safe(Runtime, "Img/Role", img);
    }

    /// <summary>The hero, the floor's enemy and its floor controller, for the steps that fight or move on.</summary>
    (Hero? hero, Enemy? enemy, FloorController? level) Fighters()
    {
        var hero = CurrentHero;
        var foe = hero?.Enemy ?? Enemy ?? Services.Get<Enemy>();
        return (hero, foe, foe?.FloorController ?? FloorController);
    }

    /// <summary>The scene boss steps up on the battle screen; the steps for winning and losing are kept.</summary>
    void BossFight(Node? panel, SceneStepInfo step)
    {
        var (hero, foe, lv) = Fighters();
        string key = step.Boss ?? "";
        string look = key.Length > 0 ? key : StoreKeys.HeroId.Value.ToString();
        if (foe == null || lv?.CharacterTable?.SceneBosses.ContainsKey(look) != true)
        {
            Runtime.Log($"hero scene boss \"{look}\" is not in the enemy table; the scene ends");
            EndScene(panel, null);
            return;
        }
        panel?.SetActive(false);
        StoreKeys.HeroSceneBoss.Value = key;
        StoreKeys.HeroSceneBossFight.Value = 1;
        StoreKeys.HeroSceneStepAfterWin.Value = step.StepAfterWin;
        StoreKeys.HeroSceneStepAfterFall.Value = step.StepAfterFall;
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Scene);
        lv.ChangeFloor(foe, hero, FightKind.Boss, 0);
    }

    /// <summary>A scene enemy steps up: its text is set as the panel goes, and the fight starts.</summary>
    void SceneEnemy(Node? panel, SceneStepInfo step, string text)
    {
        Display.Text(ScenePanelView.Of(panel)?.Text, text);
        var (hero, foe, lv) = Fighters();
        int key = step.Enemy;
        if (key != 0 && lv?.CharacterTable?.Enemies.ContainsKey(key.ToString()) != true)
        {
            Runtime.Log($"hero scene enemy {key} is not in the enemy table; a drawn one comes instead");
            key = 0;
        }
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Scene);
        panel?.SetActive(false);
        StoreKeys.HeroSceneEnemyFight.Value = 1;
        if (foe != null) lv?.ChangeFloor(foe, hero, FightKind.SceneEnemy, key);
    }

    /// <summary>
    /// The scene ends: the reward of its last step (none when <paramref name="reward"/> is null),
    /// the panel goes, the scene is over for this run, the hero is healed to full and the climb goes on.
    /// </summary>
    void EndScene(Node? panel, SceneStepInfo? reward)
    {
        var (hero, foe, lv) = Fighters();
        if (reward != null && hero != null) GiveReward(hero, reward);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Scene);
        panel?.SetActive(false);
        StoreKeys.HeroSceneState.Value = 2;
        hero?.Heal(hero.MaxLife);
        if (foe != null) lv?.ChangeFloor(foe, hero, FightKind.Climb, 0);
    }

    /// <summary>The reward in its order: a skill (a passive one is written into the run snapshot),
    /// an item for the bag (quality 5 with 29 chances in 99, else 4), an inheritance for later runs.
    /// A part the tables cannot make is logged and left out; the others are given all the same.</summary>
    void GiveReward(Hero hero, SceneStepInfo step)
    {
        var talents = Services.Get<GameScreen>()?.TalentTable;
        if (step.Skill is { } id)
        {
            if (talents?.SkillsOf("100").GetValueOrDefault(id)?.Record is { } record && hero.SkillLearning is { } rules)
            {
                rules.Learn(id, record);
                hero.RefreshStats();
            }
            else Runtime.Log($"hero scene reward skill \"{id}\" is not among the scene skills; not learned");
        }
        if (step.Equip is { } itemId)
        {
            int g = Random.Next(1, 100);
            int quality = g <= GodlyRewardChance ? 5 : 4;
            var bag = Services.Get<Bag>();
            if (Services.Get<GameScreen>()?.ItemTable?.Scene.GetValueOrDefault(itemId) is { } record && bag != null)
                bag.Add(record.Copy(), hero, quality, 0, 0);
            else Runtime.Log($"hero scene reward item \"{itemId}\" is not among the scene items; not given");
        }
        if (step.Inherit is { } i)
        {
            var won = StoreKeys.InheritancesWon.Text.Length == 0 ? new JsonObject() : StoreKeys.InheritancesWon.TryRead();
            if (won == null) Runtime.Log("the stored inheritances cannot be read; the scene's inheritance is not added");
            else
            {
                won[i] = 1;
                StoreKeys.InheritancesWon.Write(won);
            }
        }
    }

    /// <summary>The hero who fell to the scene boss stands again with 1 life, shown and stored, so a
    /// restart or a later scene fight does not meet a fallen hero.</summary>
    void RaiseFallenHero()
    {
        if (CurrentHero is not { } hero || hero.Life > 0) return;
        hero.Life = 1;
        hero.RefreshStats();
        StoreKeys.Life.Value = hero.Life;
    }

    /// <summary>A scene button is tapped: once the panel's text is fully shown, the scene goes on
    /// from this button (its path is counted on a step that offers paths).</summary>
    void SceneTap()
    {
        if (!TextShown()) return;
        NextSceneStep(SceneBossOutcome.None, 0);
    }

    /// <summary>A fight of the scene under way when the run was closed is set up again on the resumed
    /// screen, once the floor controller's enemy table is in and the hero is built: the scene boss, or
    /// the scene enemy of the current step, on the same floor, with nothing paid or gained.</summary>
    void ResumeSceneFight()
    {
        var data = Services.Get<GameScreen>();
        if (_fightResumed || data == null || data.HeroReady != BattleReady.Ready) return;
        var (hero, foe, lv) = Fighters();
        if (foe == null || lv?.CharacterTable == null) return;
        _fightResumed = true;
        // a fight kept whole stands already, worn down as it was
        if (StoreKeys.HeroSceneState.Value != 1 || foe.Restored) return;
        if (StoreKeys.HeroSceneBossFight.Value == 1) lv.SetUpFight(foe, hero, FightKind.Boss, 0);
        else if (StoreKeys.HeroSceneEnemyFight.Value == 1)
        {
            var step = Step(HeroScene() ?? [], StoreKeys.HeroSceneStep.Value);
            int key = step != null && KindOf(step) == SceneStepKind.Enemy ? step.Enemy : 0;
            if (key != 0 && !lv.CharacterTable.Enemies.ContainsKey(key.ToString())) key = 0;
            lv.SetUpFight(foe, hero, FightKind.SceneEnemy, key);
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
        if (IsPlotButton == 0) SceneTap();
        else if (IsPlotButton == 1) PlotTap();
    }

    /// <summary>Puts a text into the panel's label for its letter-by-letter reveal.</summary>
    static void Reveal(Node? panel, string text)
    {
        var label = ScenePanelView.Of(panel)?.Text;
        if (text.Length == 0) Display.Text(label, "");
        if (label?.Get<TypewriterText>() is { } reveal) reveal.Show(text);
        else Display.Text(label, text);
    }

    /// <summary>Whether the panel's text has been revealed to its end.</summary>
    bool TextShown()
    {
        var label = ScenePanelView.Of(Panel())?.Text;
        return label?.Get<TypewriterText>() is not { } reveal || reveal.RevealState == 2;
    }
}
