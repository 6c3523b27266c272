using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Sound;

/// <summary>
/// A control of the sound settings, by <see cref="Kind"/>: it opens the panel (<see cref="Panel"/>),
/// turns the music or the effects down or up, switches muting or the screen's shake, or closes the panel.
/// </summary>
public sealed class SoundControl : Component
{
    public SoundControlKind Kind;
    /// <summary>The panel an opening control opens; the others act on the panel they sit in.</summary>
    public Node? Panel;

    public override void OnTap()
    {
        var p = Panel?.Get<SoundPanel>() ?? SoundPanel.Of(Node);
        if (p == null) return;
        switch (Kind)
        {
            case SoundControlKind.OpenPanel: p.Open(); return;
            case SoundControlKind.MusicDown: SoundSettings.SetMusic(SoundSettings.Music - SoundSettings.Step); break;
            case SoundControlKind.MusicUp: SoundSettings.SetMusic(SoundSettings.Music + SoundSettings.Step); break;
            case SoundControlKind.EffectsDown: SoundSettings.SetEffects(SoundSettings.Effects - SoundSettings.Step); break;
            case SoundControlKind.EffectsUp: SoundSettings.SetEffects(SoundSettings.Effects + SoundSettings.Step); break;
            case SoundControlKind.SwitchMuting: SoundSettings.SetMuted(!SoundSettings.Muted); break;
            case SoundControlKind.SwitchShake: SoundSettings.SetShake(!SoundSettings.Shake); break;
            case SoundControlKind.ClosePanel: p.Close(); return;
        }
        p.Show();
    }
}
