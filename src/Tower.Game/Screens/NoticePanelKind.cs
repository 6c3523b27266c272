namespace Tower.Game.Screens;

/// <summary>What a <see cref="NoticePanel"/> sits on (<see cref="NoticePanel.Kind"/>). The numbers are
/// the ones the layouts write.</summary>
public enum NoticePanelKind
{
    /// <summary>The notice itself, kept above every other panel while it shows.</summary>
    Notice = 0,

    /// <summary>Its close control.</summary>
    Close = 1,
}
