namespace Tower.Game.Content;

/// <summary>The members of the story table, SceneText.json, that the game reads: the heroes' scenes,
/// the plots, the mercenaries' talks and the loading tips, and the members of their steps.</summary>
public static class SceneTextTable
{
    // lists
    /// <summary>The heroes' scenes: hero id → list of steps.</summary>
    public const string Scenes = "role";
    /// <summary>The plots: plot number → list of steps.</summary>
    public const string Plots = "plot";
    /// <summary>The mercenaries' talks: pair of mercenary ids → talks, each a list of lines.</summary>
    public const string Talks = "plot_talk";
    /// <summary>The tips a loading cover shows.</summary>
    public const string Tips = "trick";

    // steps and lines
    /// <summary>A step's kind (the numbers of SceneStepKind or PlotStepKind).</summary>
    public const string Type = "type";
    /// <summary>The text a step or talk line shows.</summary>
    public const string Text = "text";
    /// <summary>A step's picture: a portrait, or a plot's background.</summary>
    public const string Image = "img";
    /// <summary>A scene tally's next steps, one a path; a plot step's step to go on after without its mercenary.</summary>
    public const string Num = "num";
    /// <summary>The mercenary a plot step needs in the row to go on to the next step.</summary>
    public const string NeedsMercenary = "is_id";
    /// <summary>A scene fight's enemy key in Role.json's "enemy".</summary>
    public const string Enemy = "enemy";
    /// <summary>A scene boss's key in Role.json's "zhiye_boss"; without it, the hero's id.</summary>
    public const string Boss = "boss";
    /// <summary>The step a scene goes on at after its boss is beaten.</summary>
    public const string StepAfterWin = "att_num1";
    /// <summary>The step a scene goes on at after the hero falls to its boss.</summary>
    public const string StepAfterFall = "att_num2";
    /// <summary>A scene reward's skill id in Talent.json's scene skills.</summary>
    public const string Skill = "skill";
    /// <summary>A scene reward's item id in Equip.json's scene list.</summary>
    public const string Equip = "equip";
    /// <summary>A scene reward's inheritance id.</summary>
    public const string Inherit = "inherit";
    /// <summary>The mercenary who says a talk line.</summary>
    public const string Id = "id";
}
