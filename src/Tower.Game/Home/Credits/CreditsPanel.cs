using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Home.Credits;

/// <summary>
/// The 关于 panel of the home screen: the game's version (<see cref="GameVersion"/>) over the credits of the game's pictures, font and sound, read from
/// <see cref="CreditsFile"/> (pages parted by a line "===="), shown a page at a time.
/// </summary>
public sealed class CreditsPanel : Component
{
    public const string CreditsFile = "/Text/credits.txt";

    /// <summary>Shown when the credits cannot be read, so the panel never opens empty.</summary>
    public const string Unreadable = "制作名单暂时无法读取，请重新安装游戏后再试。";

    /// <summary>The line under the panel's title.</summary>
    public static string VersionLine => $"版本 {GameVersion.Text}";

    /// <summary>The card's version line, page text, page number and next-page control.</summary>
    [Bound] public Node? VersionText;
    [Bound] public Node? PageText;
    [Bound] public Node? PageNumber;
    [Bound] public Node? NextControl;

    string[] _pages = [];
    int _page;

    public IReadOnlyList<string> Pages => _pages;
    public int PageShown => _page;

    public override void Awake() => StartSequence(Load());

    IEnumerable<Wait?> Load()
    {
        var read = Runtime.Data.ReadText(CreditsFile);
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully || (_pages = Split(read.Result)).Length == 0)
        {
            Runtime.Log($"the credits {CreditsFile} could not be read");
            _pages = [Unreadable];
        }
        if (Node.ActiveSelf) Show();
    }

    /// <summary>The pages of the credits text: parted by a line of "====", each trimmed, none empty.</summary>
    public static string[] Split(string text) =>
        text.Replace("\r\n", "\n").Split("\n====\n")
            .Select(p => p.Trim('\n', ' '))
            .Where(p => p.Length > 0)
            .ToArray();

    public void Open()
    {
        _page = 0;
        Node.SetActive(true);
        Show();
    }

    public void Close() => Node.SetActive(false);

    /// <summary>The next page; after the last one the first again.</summary>
    public void Next()
    {
        if (_pages.Length == 0) return;
        _page = (_page + 1) % _pages.Length;
        Show();
    }

    void Show()
    {
        Display.Text(VersionText, VersionLine);
        Display.Text(PageText, _pages.Length > 0 ? _pages[_page] : "");
        Display.Text(PageNumber, _pages.Length > 1 ? $"{_page + 1} / {_pages.Length}" : "");
        NextControl?.SetActive(_pages.Length > 1);
    }

    /// <summary>The panel a control belongs to: the nearest one above it.</summary>
    public static CreditsPanel? Of(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<CreditsPanel>() is { } a) return a;
        return null;
    }
}
