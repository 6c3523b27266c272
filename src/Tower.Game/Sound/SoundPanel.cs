using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Sound;

/// <summary>
/// The sound settings panel of the home and battle screens: the music and effects volumes, each with
/// its − and + and a bar, the mute switch and the switch of the battle screen's shake. Every change is kept at once and heard at once. A panel
/// that holds back the screen behind it (home) holds the fight too where there is one; the battle
/// screen's card lets the fight go on, so the change is heard on it.
/// </summary>
public sealed class SoundPanel : Component
{
    /// <summary>The bars of the music's and the effects' volumes with their percent texts, and the mute
    /// and shake controls' texts.</summary>
    [Bound] public Node? MusicBar;
    [Bound] public Node? MusicText;
    [Bound] public Node? EffectsBar;
    [Bound] public Node? EffectsText;
    [Bound] public Node? MuteText;
    [Bound] public Node? ShakeText;

    public override void Awake() => Show();

    public bool IsOpen => Node.ActiveSelf;

    public void Open()
    {
        // a modal panel over a fight holds it; the hero of an earlier battle screen is gone
        if (Node.BlocksTaps && Services.Get<Hero>() is { } hero && !hero.Node.IsDestroyed) Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Sound);
        Show();
        Node.SetActive(true);
    }

    public void Close()
    {
        Node.SetActive(false);
        if (Services.Get<GameScreen>() is { } screen && screen.IsHeld(GameScreen.Overlay.Sound)) screen.Release(GameScreen.Overlay.Sound);
    }

    /// <summary>Shows the stored settings.</summary>
    public void Show()
    {
        Volume(MusicBar, MusicText, SoundSettings.Music);
        Volume(EffectsBar, EffectsText, SoundSettings.Effects);
        Display.Text(MuteText, SoundSettings.Muted ? "静音：开" : "静音：关");
        Display.Text(ShakeText, SoundSettings.Shake ? "震屏：开" : "震屏：关");
    }

    static void Volume(Node? fill, Node? text, int percent)
    {
        Display.Fill(fill, percent / 100f);
        Display.Text(text, percent + "%");
    }

    /// <summary>The panel a control belongs to: the nearest one above it.</summary>
    public static SoundPanel? Of(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<SoundPanel>() is { } p) return p;
        return null;
    }
}
