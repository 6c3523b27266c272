using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Battle;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>
/// A button of the shared yes/no dialog. A tap is dispatched by the dialog's kind (<see cref="status"/>:
/// 1 floor events, 2 item sale, 3 end-of-run offer, 4 run mode, 5 run menu, 6 settling the run,
/// 7 home equipment sale, 8 account gate) and the answer (<see cref="type"/>: 0 no, otherwise yes).
/// </summary>
public sealed class SceneButton : Component
{
    public int type;
    public SceneText? SceneText;
    public int status;
    public Node? delTransform;
    public Node? Scene;
    public Node? role;
    public Node? equipText2;

    public override void OnTap()
    {
        switch (status)
        {
            case 1: FloorEvent(); break;
            case 8: AccountGate(); break;
            // the other kinds are answered by the panels that open them
        }
    }

    void FloorEvent()
    {
        var controller = SceneText ?? Run.SceneText.Instance;
        var dialog = controller?.Scenes ?? ScenesTransform.Instance?.Node ?? AttData.Instance?.Scenes;
        dialog?.SetActive(false);
        if (AttData.Instance != null) AttData.Instance.stop = 1;
        if (type != 0) controller?.textAddAttribute(type);
    }

    void AccountGate()
    {
        var data = AttData.Instance;
        data?.Scenes?.SetActive(false);
        var screen = Runtime.Screen;
        screen?.Find("TitleButton")?.SetActive(false);
        var login = screen?.Find("UserLogin");
        login?.SetActive(true);
        var go = login?.Find("GOuser");
        if (go?.Get<UserButton>() is { } button) button.islogin = type == 1 ? 1 : 2;
        Role.SetText(go?.Find("GOText"), type == 1 ? "登陆" : "创建账号");
    }
}
