using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Content;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Story;
using Tower.Game.Run.Town;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Events;

/// <summary>
/// The story plots: numbered sequences of text steps in the scene panel, each due at a point of the
/// climb (the stored "plot" says how far the story has come), ending with a mercenary, a shop, the
/// town or simply the climb going on. The story's progress is stored when a plot closes, so a plot
/// cut short by closing the game plays again at its next due floor.
/// </summary>
public sealed partial class FloorEvents
{
    /// <summary>The plot button of the panel.</summary>
    public const string PlotButtonPath = "Bg/ScText/BtnPlot/L1";

    /// <summary>The plot under way, or -1.</summary>
    public int RunningPlot { get; private set; } = -1;

    /// <summary>The story progress to store when the running plot closes, or -1 when it stores none.</summary>
    int _plotNext = -1;

    /// <summary>A town or shop a plot opened after a kill: when it is left, the held floor is finished.</summary>
    bool _plotPlaceOpen;

    /// <summary>The panel's own background, put back when a plot that changed it ends.</summary>
    (string picture, Colour colour)? _panelLook;

    /// <summary>
    /// Called on every floor advance before the floor event: starts the plot that is due and returns 1,
    /// or returns 0. Nothing is due while a plot is already under way.
    /// </summary>
    public int StartDuePlot()
    {
        if (!StoreKeys.StoryProgress.Exists || RunningPlot >= 0) return 0;
        var (start, next) = DuePlot(StoreKeys.StoryProgress.Value, StoreKeys.Stage.Value, StoreKeys.Floor.Value,
            StoreKeys.HighestOpenStage.Value, OwnsMercenary("1003"));
        if (start < 0)
        {
            // the camp's third mercenary already owned: plot 6 is skipped and the story moves on
            if (next >= 0) StoreKeys.StoryProgress.Value = next;
            return 0;
        }
        StartPlot(start);
        _plotNext = next;
        return 1;
    }

    /// <summary>
    /// Which plot is due for story progress <paramref name="progress"/> on floor <paramref name="floor"/> of
    /// stage <paramref name="stage"/> (0 = endless), and the progress it leaves behind: (plot, next),
    /// (-1, next) when the progress moves on without a plot, (-1, -1) when nothing happens.
    /// </summary>
    public static (int plot, int next) DuePlot(int progress, int stage, int floor, int maxStage, bool ownsThirdMercenary) => progress switch
    {
        1 when stage >= 1 && floor >= 20 => (1, 2),
        2 when stage >= 1 && floor % 60 == 0 => (2, 3),
        3 when stage >= 1 && floor % 60 == 0 => (3, 4),
        4 when stage >= 1 && floor >= 210 => (4, 5),
        6 when stage >= 2 && floor >= 150 => (6, 8),
        7 when ownsThirdMercenary => (-1, 8),
        7 when stage >= 2 && floor >= 150 => (6, 8),
        8 when maxStage >= 6 && floor % 60 == 0 => (8, 9),
        _ => (-1, -1),
    };

    static bool OwnsMercenary(string id)
    {
        var owned = StoreKeys.OwnedMercenaries.TryRead();
        return owned != null && owned.ContainsKey(id);
    }

    /// <summary>Starts plot <paramref name="plot"/>: the battle is held, the panel shows with its plot button, and step 0 shows.</summary>
    public void StartPlot(int plot)
    {
        var controller = Services.Get<FloorEvents>() ?? this;
        if (controller != this)
        {
            controller.StartPlot(plot);
            return;
        }
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Plot);
        RunningPlot = plot;
        _plotNext = -1;
        var panel = Panel();
        DrawOverTown(panel);
        panel?.SetActive(true);
        var view = ScenePanelView.Of(panel);
        view?.Paths?.SetActive(false);
        view?.PlotButtons?.SetActive(true);
        var text = view?.Text;
        Display.Text(text, "");
        ShowPlotStep(plot, 0);
    }

    /// <summary>A plot told in the town (the camp's) is drawn over the town.</summary>
    void DrawOverTown(Node? panel)
    {
        var town = Services.Get<TownScreen>()?.Node;
        if (panel?.Parent is not { } parent || town == null || town.Parent != parent) return;
        int t = town.SiblingIndex;
        if (t > panel.SiblingIndex) panel.SetParent(parent, false, t);
    }

    /// <summary>The steps of plot <paramref name="plot"/>, or null when the story has no such plot.</summary>
    public IReadOnlyList<PlotStepInfo>? PlotSteps(int plot) => Services.Get<GameScreen>()?.StoryTable?.Plots.GetValueOrDefault(plot.ToString());

    /// <summary>Shows step <paramref name="step"/> of plot <paramref name="plot"/>. A step outside the plot
    /// (or a plot the story lacks) ends it as its last step would, without a mercenary.</summary>
    public void ShowPlotStep(int plot, int step)
    {
        var controller = Services.Get<FloorEvents>() ?? this;
        if (controller != this)
        {
            controller.ShowPlotStep(plot, step);
            return;
        }
        // a tap that comes after the plot has closed does nothing
        if (RunningPlot != plot) return;
        var panel = Panel();
        var steps = PlotSteps(plot);
        if (steps == null || step < 0 || step >= steps.Count || steps[step] is not { } sc)
        {
            Runtime.Log($"plot {plot} has no step {step}; the plot ends");
            EndPlot(panel, false);
            return;
        }
        if (ScenePanelView.Of(panel)?.PlotContinue is { } b)
        {
            b.Node.SetActive(true);
            b.NextStep = StepAfter(plot, step, sc);
            b.IsPlotButton = 1;
            b.PlotNumber = plot;
        }
        HidePortraits(panel);
        string text = sc.Text;
        var hero = CurrentHero;
        var kind = (PlotStepKind)sc.Type;
        switch (kind)
        {
            case PlotStepKind.Text:
                Reveal(panel, text);
                break;
            case PlotStepKind.Hero:
                Reveal(panel, text);
                Portrait(ScenePanelView.Of(panel)?.HeroPortrait, HeroRecord()?.Portrait ?? "");
                break;
            case PlotStepKind.Speaker:
                Reveal(panel, text);
                Portrait(ScenePanelView.Of(panel)?.OtherPortrait, sc.Image);
                break;
            case PlotStepKind.Named:
                Reveal(panel, Named(text, HeroRecord()));
                break;
            case PlotStepKind.Background:
                Reveal(panel, text);
                Background(ScenePanelView.Of(panel)?.Card, sc.Image);
                break;
            case PlotStepKind.End:
                EndPlot(panel, true);
                break;
            case PlotStepKind.PotionShop or PlotStepKind.SkillShop or PlotStepKind.Camp or PlotStepKind.Town:
                PlotPlace(panel, kind);
                break;
            // kinds 2, 3, 4, 8 and any other show nothing new; the next tap goes on
        }
    }

    /// <summary>The hero's record of the Role table ("role" → the chosen hero).</summary>
    HeroInfo? HeroRecord() => Services.Get<GameScreen>()?.CharacterTable?.Hero(StoreKeys.HeroId.Value.ToString());

    /// <summary>Every "[NAME]" becomes the hero's name, and then every "[NAME1]" his other name.</summary>
    public static string Named(string text, HeroInfo? hero) =>
        text.Replace("[NAME]", hero?.Name ?? "").Replace("[NAME1]", hero?.ShortName ?? "");

    /// <summary>The index of the step after step <paramref name="step"/> (<paramref name="record"/>) of plot <paramref name="plot"/>.</summary>
    public int StepAfter(int plot, int step, PlotStepInfo record)
    {
        if (plot == 0) return step == 5 ? (StoreKeys.HeroId.Value == 1 ? 6 : 8) : step + 1;
        if (record.NeedsMercenary is not { } id) return step + 1;
        bool with = CurrentHero?.Mercenaries().Any(m => m.Id == id) ?? false;
        return with ? step + 1 : record.Num + 1;
    }

    /// <summary>The plot button's tap: nothing until the text is whole, then the next step.</summary>
    void PlotTap()
    {
        if (!TextShown()) return;
        (Services.Get<FloorEvents>() ?? this).ShowPlotStep(PlotNumber, NextStep);
    }

    /// <summary>The story moves on as the plot closes, before its ending acts.</summary>
    void ClosePlot(Node? panel)
    {
        if (_plotNext >= 0) StoreKeys.StoryProgress.Value = _plotNext;
        _plotNext = -1;
        RunningPlot = -1;
        RestoreBackground(ScenePanelView.Of(panel)?.Card);
        HidePortraits(panel);
        panel?.SetActive(false);
    }

    /// <summary>The run ends while a plot or a hero scene is told (settled from the run menu): the panel
    /// goes with the fight, so the settlement card is alone on screen. The fight's holds stay: the run is over.</summary>
    public void CloseForSettlement()
    {
        var panel = Panel();
        if (panel is { ActiveSelf: true }) ClosePlot(panel);
    }

    /// <summary>The plot ends: its mercenary joins (when <paramref name="withMercenary"/>), the panel goes and the climb goes on.</summary>
    void EndPlot(Node? panel, bool withMercenary)
    {
        int num = RunningPlot;
        ClosePlot(panel);
        if (withMercenary) PlotMercenary(num);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Plot);
        var (hero, foe, lv) = Fighters();
        if (foe == null || lv == null)
        {
            Runtime.Log("the plot ended on a screen without an enemy; the climb cannot go on from it");
            return;
        }
        lv.ChangeFloor(foe, hero, FightKind.Climb, 0);
    }

    /// <summary>The mercenary a plot gives: plot 1 the shield bearer, who joins the fight at once;
    /// plots 4 and 6 a mercenary who waits in the camp. The entry is replaced, not merged.</summary>
    void PlotMercenary(int num)
    {
        string? id = num switch { 1 => "1001", 4 => "1002", 6 => "1003", _ => null };
        if (id == null) return;
        JsonObject owned;
        try { owned = StoreKeys.OwnedMercenaries.Read(); }
        catch (StoredJsonException e)
        {
            Runtime.Log($"the stored mercenaries could not be read ({e.Message}); they start again from this one");
            owned = new JsonObject();
        }
        owned[id] = new JsonObject { ["lv"] = 1, ["exp"] = 0, ["event"] = num == 1 ? 1 : 0 };
        StoreKeys.OwnedMercenaries.Write(owned);
        if (num != 1) return;
        if (Services.Get<GameScreen>()?.CharacterTable?.Mercenary("1001") is { } template)
            CreateMercenary(template, 1, 0);
        else Runtime.Log("no mercenary \"1001\" in Role.json: it joins from the next run");
    }

    /// <summary>
    /// The plot ends in a shop, the camp or the town. When the place is left, the floor that the kill
    /// left held is finished once and the climb goes on; with no place to open, that happens at once.
    /// </summary>
    void PlotPlace(Node? panel, PlotStepKind kind)
    {
        ClosePlot(panel);
        _plotPlaceOpen = OpenPlotPlace(kind);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Plot);
        if (!_plotPlaceOpen) FinishHeldFloor();
    }

    /// <summary>Opens the place of a plot's last step; false when this screen has none to open.</summary>
    bool OpenPlotPlace(PlotStepKind kind)
    {
        var lv = Fighters().level ?? Services.Get<FloorController>();
        switch (kind)
        {
            case PlotStepKind.PotionShop: lv?.OpenShop(4); break;
            case PlotStepKind.SkillShop: lv?.OpenShop(1); break;
            case PlotStepKind.Camp: Services.Get<TownScreen>()?.Control?.OpenCamp(); break;
            case PlotStepKind.Town: lv?.OpenTown(); break;
        }
        return Services.Get<GameScreen>()?.IsHeld(GameScreen.Overlay.Town) == true;
    }

    /// <summary>Every frame: once the place a plot opened has been left, the held floor is finished.</summary>
    void WatchPlotPlace()
    {
        if (!_plotPlaceOpen || Services.Get<GameScreen>() is not { } data || data.Holds.Count > 0) return;
        _plotPlaceOpen = false;
        FinishHeldFloor();
    }

    /// <summary>The enemy lying beaten on the held floor is finished off once, and the climb moves on;
    /// an enemy still alive (the floor already set up) is left alone.</summary>
    void FinishHeldFloor() => Fighters().enemy?.FinishDefeat();

    /// <summary>The panel's background shows a picture of the story.</summary>
    void Background(Node? bg, string img)
    {
        if (bg?.Image is not { } image) return;
        _panelLook ??= (image.Picture, image.Colour);
        image.Picture = Pictures.Safe(Runtime, "Img", img);
        // the picture is dimmed so that the text stays readable over it
        image.Colour = new Colour(0.5f, 0.5f, 0.5f, 1f);
    }

    void RestoreBackground(Node? bg)
    {
        if (bg?.Image is not { } image || _panelLook is not { } look) return;
        image.Picture = look.picture;
        image.Colour = look.colour;
        _panelLook = null;
    }
}
