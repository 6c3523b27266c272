
namespace Tower.Game.Sound;

/// <summary>One sound of the game: the name of its file under content/Sound (without ".qoa") and how
/// loud it is among the others, 0 to 1. When more sounds are asked for in a frame than may start,
/// the loudest win.</summary>
public sealed record SoundCue(string Name, float Loudness);
