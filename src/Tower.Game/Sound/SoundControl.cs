using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Sound;

/// <summary>
/// A control of the sound settings, by <see cref="Kind"/>: 1 opens the panel (<see cref="Panel"/>),
/// 2 and 3 turn the music down and up, 4 and 5 the effects, 6 switches muting, 7 closes the panel.
/// </summary>
public sealed class SoundControl : Component
{
    public int Kind;
    /// <summary>The panel an opening control opens; the others act on the panel they sit in.</summary>
    public Node? Panel;

    public override void OnTap()
    {
        var p = Panel?.Get<SoundPanel>() ?? SoundPanel.Of(Node);
        if (p == null) return;
        switch (Kind)
        {
            case 1: p.Open(); return;
            case 2: SoundSettings.SetMusic(SoundSettings.Music - SoundSettings.Step); break;
            case 3: SoundSettings.SetMusic(SoundSettings.Music + SoundSettings.Step); break;
            case 4: SoundSettings.SetEffects(SoundSettings.Effects - SoundSettings.Step); break;
            case 5: SoundSettings.SetEffects(SoundSettings.Effects + SoundSettings.Step); break;
            case 6: SoundSettings.SetMuted(!SoundSettings.Muted); break;
            case 7: p.Close(); return;
        }
        p.Show();
    }
}
