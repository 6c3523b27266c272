using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Events;

/// <summary>
/// The floor-event controller of the battle screen (and the component on each scene button):
/// chooses an event between floors, asks it in the shared yes/no dialog and applies the answer.
/// </summary>
public sealed partial class FloorEvents : Component
{
    public Node? Dialog;
    public Node? Prompt;
    public Node? HeroNode;
    public Hero? Hero;
    public Enemy? Enemy;
    public FloorController? FloorController;
    public Random Random = null!;
    /// <summary>The run menu's switches, read at every floor event: kept parsed here.</summary>
    readonly ParsedKey _switches = new(StoreKeys.RunMenuSwitches);
    public int NextStep;
    /// <summary>The controller, or the path this scene button takes: one of <see cref="FloorEventsKind"/>.</summary>
    public FloorEventsKind Kind;
    [Bound] public Node? ScenePanel;
    public int IsPlotButton;
    public int PlotNumber;


    /// <summary>The questions of the six floor events.</summary>
    public static readonly string[] Questions =
    [
        "",
        "你看到了一瓶奇怪的红色药水，是否喝下它？",
        "你找到了一处光明圣殿祭坛，是否向它祭拜？",
        "你找到了一处武者祭坛，是否向它祭拜？",
        "你找到了一处王者祭坛，是否向它祭拜？",
        "你碰到了一名牧师，他说只要你支付50金币，就帮你恢复生命。是否支付？",
        "你碰到了一处隐藏洞穴，里面可能极其凶险，是否前往？",
    ];

    /// <summary>The shared controller is the one not sitting on a scene or plot button.</summary>
    bool IsController => Kind == FloorEventsKind.Controller && IsPlotButton == 0;

    public override void Awake()
    {
        Random = NewRandom();
        if (HeroNode != null) Hero = HeroNode.Get<Hero>();
        // only the controller is the screen's floor events; the scene buttons carry the same component
        if (IsController) Services.Add(this);
    }

    Node? CurrentDialog => Dialog ??= Services.Get<EventDialog>()?.Node;

    /// <summary>A floor event is due: draws which, then asks it (or applies it at once with automatic events).</summary>
    public void StartFloorEvent(Enemy enemy, FloorController floorController)
    {
        this.Enemy = enemy;
        this.FloorController = floorController;
        int r1 = Random.Next(1, 1000);
        if (SceneDue(r1))
        {
            StartScene();
            return;
        }
        var ev = FloorEventRules.Draw(Random);
        if (Json.Int(_switches.Read()["event"]) == 1)
        {
            Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Event);
            ApplyEvent(ev);
            return;
        }
        AskEvent(Questions[(int)ev], ev);
    }

    /// <summary>Opens the floor-event dialog with the question for event <paramref name="floorEvent"/>.</summary>
    public void AskEvent(string question, FloorEventKind floorEvent)
    {
        var dialog = CurrentDialog;
        if (dialog == null) return;
        dialog.SetActive(true);
        var view = DialogView.Of(dialog);
        Display.Text(view?.Question, question);
        if (view?.Yes is { } y)
        {
            y.Kind = DialogKind.FloorEvent;
            y.FloorEvents = this;
            if (floorEvent > 0) y.Answer = (int)floorEvent;
            Display.Text(view.YesText, "是");
        }
        if (view?.No is { } n)
        {
            n.Answer = 0;
            n.Kind = DialogKind.FloorEvent;
            n.FloorEvents = this;
            Display.Text(view.NoText, "否");
        }
    }

    /// <summary>Applies the yes-outcome of an event, tells the player, and goes on climbing
    /// (the hidden cave starts its boss fight instead).</summary>
    public void ApplyEvent(FloorEventKind floorEvent)
    {
        var hero = Hero ?? Services.Get<Hero>() ?? throw new InvalidOperationException("no hero on this screen");
        int a = Random.Next(1, 100);
        string message = "";
        switch (floorEvent)
        {
            case FloorEventKind.RedPotion when FloorEventRules.PotionWorks(a):
                var (stat, amount) = FloorEventRules.PotionGift(Random);
                string what = stat switch { HeroStat.Attack => "攻击力", HeroStat.Defence => "防御力", _ => "生命值" };
                hero.ChangeStat(stat, amount, StatChange.Add);
                message = "你喝下了药水，" + what + "提升了" + amount + "点";
                break;
            case FloorEventKind.RedPotion:
                hero.Life = FloorEventRules.PotionSideEffect(hero.Life, hero.MaxLife);
                // a change of life is always stored, or a restart would forget it
                StoreKeys.Life.Value = hero.Life;
                message = "你喝下了药水，但是产生了副作用，生命值降低了30%";
                break;
            case FloorEventKind.LightAltar:
                hero.ChangeStat(HeroStat.MaxLife, 50, StatChange.Add);
                message = "受到圣光祝福，你的生命上限提高50点";
                break;
            case FloorEventKind.WarriorAltar:
                hero.ChangeStat(HeroStat.Attack, 10, StatChange.Add);
                message = "你感受到一丝领悟，攻击力提升10点";
                break;
            case FloorEventKind.KingAltar:
                hero.ChangeStat(HeroStat.Defence, 10, StatChange.Add);
                message = "你感受到一丝领悟，防御力提升10点";
                break;
            case FloorEventKind.Priest when StoreKeys.RunGold.Value >= FloorEventRules.PriestPrice:
                RunProgress.SpendGold(FloorEventRules.PriestPrice);
                hero.Heal(hero.MaxLife);
                break;
            case FloorEventKind.Priest:
                message = "你的金币不足，牧师骂骂咧咧离开了";
                break;
            case FloorEventKind.HiddenCave:
                if (Enemy != null) FloorController?.ChangeFloor(Enemy, hero, FightKind.Boss, 0);
                return;
        }
        if (message.Length > 0) Services.Get<Toasts>()?.Show(message, Prompt);
        hero.RefreshStats();
        if (Enemy != null) FloorController?.ChangeFloor(Enemy, hero, FightKind.Climb, 0);
    }
}
