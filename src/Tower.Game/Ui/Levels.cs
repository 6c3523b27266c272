namespace Tower.Game.Ui;

/// <summary>How a level reads everywhere in the game: "Lv.3", the same for an item, a skill, a
/// mercenary, a public skill and the talent levels.</summary>
public static class Levels
{
    public static string Name(int level) => "Lv." + level;
}
