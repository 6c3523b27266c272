using Tower.Engine.Nodes;
using Tower.Game.Ui;

namespace Tower.Game.Screens;

/// <summary>
/// The save that cannot be written. When the store's commits fail (a full disk, most often), every
/// change stays held in memory and each frame tries it again; meanwhile the game says so on a panel
/// above everything else and holds the battle, so no floor is climbed and no diamond earned that
/// could not be kept. The first commit that succeeds takes everything held, and the panel goes away
/// and the battle goes on by itself.
/// </summary>
public sealed partial class GameScreen
{
    public const string DiskFull = "磁盘空间不足，进度无法保存";
    public const string DiskFullHelp = "请清理磁盘空间。空间足够后，进度会自动保存，游戏随即继续。";
    public const string SaveUnwritable = "存档无法写入，进度无法保存";
    public const string SaveUnwritableHelp = "请检查存档所在的文件夹是否可以写入。问题解决后，进度会自动保存，游戏随即继续。";

    /// <summary>The panel of the save that cannot be written, made the first time it is needed.</summary>
    Node? _saveFailure;

    /// <summary>The panel is shown and holds the battle.</summary>
    public bool SaveFailureShown => _saveFailure is { ActiveSelf: true, IsDestroyed: false };

    public override void Update(float dt)
    {
        bool failing = Runtime.StoreError != null;
        if (failing && !SaveFailureShown) ShowSaveFailure();
        else if (!failing && SaveFailureShown) HideSaveFailure();
    }

    void ShowSaveFailure()
    {
        var screen = Runtime.Screen;
        if (screen == null) return;
        if (_saveFailure == null || _saveFailure.IsDestroyed)
        {
            var template = Runtime.Layouts.Get("UI/SaveFailure");
            if (template == null) { Runtime.Log("no template \"UI/SaveFailure\""); return; }
            _saveFailure = Runtime.Instantiate(template, screen, name: "SaveFailure");
        }
        bool full = Runtime.StoreOutOfSpace;
        Display.Text(NoticePanel.TitleOf(_saveFailure), full ? DiskFull : SaveUnwritable);
        NoticePanel.Show(_saveFailure, full ? DiskFullHelp : SaveUnwritableHelp);
        Hold(Overlay.SaveFailure);
    }

    void HideSaveFailure()
    {
        _saveFailure?.SetActive(false);
        Release(Overlay.SaveFailure);
        Runtime.Log("the store is written again: every change held since it failed has been saved");
    }
}
