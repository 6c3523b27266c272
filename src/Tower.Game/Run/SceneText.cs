using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The floor-event controller of the battle screen (and the component on each scene button):
/// chooses an event between floors, asks it in the shared yes/no dialog and applies the answer.
/// </summary>
public sealed partial class SceneText : Component
{
    /// <summary>The shared controller of the battle screen. Only the controller registers itself here;
    /// the scene buttons carry the same component without taking its place.</summary>
    public static SceneText? Instance { get; private set; }

    public Node? Scenes;
    public Node? Prompt;
    public Node? roleTransform;
    public Role? role;
    public Enemy? enemy;
    public Level? level;
    public Random random = null!;
    /// <summary>The run menu's switches, read at every floor event: kept parsed here.</summary>
    readonly ParsedKey _switches = new(StoreKeys.system);
    public int runnum;
    /// <summary>The controller, or the path this scene button takes: one of <see cref="SceneTextKind"/>.</summary>
    public int type;
    public Node? sceneText;
    public int plotType;
    public int plotNum;

    public int Type { get => type; set => type = value; }

    /// <summary>The questions of the six floor events.</summary>
    public static readonly string[] Questions =
    [
        "",
        "你看到了一瓶奇怪的红色药水，是否选择喝下它",
        "你找到了一处光明圣殿祭坛，是否向它祭拜",
        "你找到了一处武者祭坛，是否向它祭拜",
        "你找到了一处王者祭坛，是否向它祭拜",
        "你碰到了一名牧师，牧师说只要你支付50金币就帮你恢复生命",
        "你碰到了一处隐藏洞穴，但是里面可能及其凶险是否前往",
    ];

    /// <summary>The shared controller is the one not sitting on a scene or plot button.</summary>
    bool IsController => type == SceneTextKind.Controller && plotType == 0;

    public override void Awake()
    {
        random = NewRandom();
        if (roleTransform != null) role = roleTransform.Get<Role>();
        if (IsController) Instance = this;
    }

    Node? Dialog => Scenes ??= ScenesTransform.Instance?.Node;

    /// <summary>A floor event is due: draws which, then asks it (or applies it at once with automatic events).</summary>
    public void typeText(Enemy enemy, Level level)
    {
        this.enemy = enemy;
        this.level = level;
        int r1 = random.Next(1, 1000);
        if (SceneDue(r1))
        {
            StartScene();
            return;
        }
        int r2 = random.Next(1, 100);
        int r3 = random.Next(1, 6);
        int ev = r2 <= 2 ? FloorEventKind.HiddenCave : r3;
        if (Json.Int(_switches.Read()["event"]) == 1)
        {
            AttData.Instance?.Release(AttData.Overlay.Event);
            textAddAttribute(ev);
            return;
        }
        textAddButton(Questions[ev], ev);
    }

    /// <summary>Opens the floor-event dialog with the question for event <paramref name="type"/>.</summary>
    public void textAddButton(string name, int type)
    {
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.SetActive(true);
        Ui.Text(dialog.Find("ScenesGrid/ScenesText"), name);
        var yes = dialog.Find("ScenesGrid/ScenensButtonLeft");
        var no = dialog.Find("ScenesGrid/ScenensButtonRight");
        if (yes?.Get<SceneButton>() is { } y)
        {
            y.status = DialogKind.FloorEvent;
            y.SceneText = this;
            if (type > 0) y.type = type;
            Ui.Text(yes.Find("Text"), "是");
        }
        if (no?.Get<SceneButton>() is { } n)
        {
            n.type = 0;
            n.status = DialogKind.FloorEvent;
            n.SceneText = this;
            Ui.Text(no.Find("Text"), "否");
        }
    }

    /// <summary>Applies the yes-outcome of an event, tells the player, and goes on climbing
    /// (the hidden cave starts its boss fight instead).</summary>
    /// <remarks><paramref name="type"/> is one of <see cref="FloorEventKind"/>.</remarks>
    public void textAddAttribute(int type)
    {
        var hero = role ?? Role.Instance ?? throw new InvalidOperationException("no hero on this screen");
        int a = random.Next(1, 100);
        string message = "";
        switch (type)
        {
            case FloorEventKind.RedPotion when a <= 60:
                int b = random.Next(1, 4);
                (int code, int amount, string what) = b switch { 1 => (1, 5, "攻击力"), 2 => (2, 5, "防御力"), _ => (3, 25, "生命值") };
                hero.saveStat(code, amount, 1);
                message = "您喝下了药水" + what + "提升了" + amount + "点";
                break;
            case FloorEventKind.RedPotion:
                hero.life -= (int)(hero.max_life * 0.3f);
                if (hero.life <= 0) hero.life = 10;
                // a change of life is always stored, or a restart would forget it
                StoreKeys.Life.Value = hero.life;
                message = "您喝下了药水，但是产生了副作用生命值降低了30%";
                break;
            case FloorEventKind.LightAltar:
                hero.saveStat(3, 50, 1);
                message = "受到圣光祝福你的生命上限提高50点";
                break;
            case FloorEventKind.WarriorAltar:
                hero.saveStat(1, 10, 1);
                message = "你感受到一丝领悟，攻击力提升10点";
                break;
            case FloorEventKind.KingAltar:
                hero.saveStat(2, 10, 1);
                message = "你感受到一丝领悟，防御力提升10点";
                break;
            case FloorEventKind.Priest when StoreKeys.user_money.Value >= 50:
                StoreKeys.user_money.Value -= 50;
                hero.Treatment(hero.max_life);
                break;
            case FloorEventKind.Priest:
                message = "你的金币不足，牧师骂骂咧咧离开了";
                break;
            case FloorEventKind.HiddenCave:
                if (enemy != null) level?.GoLevel(enemy, hero, 2, 0);
                return;
        }
        if (message.Length > 0) Tool.Instance?.noText(message, Prompt);
        hero.getAttribute();
        if (enemy != null) level?.GoLevel(enemy, hero, 1, 0);
    }
}
