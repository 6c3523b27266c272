namespace Tower.Game.Run.Equipment;

/// <summary>A drop's first draws: the equipment list it comes from ("1" ordinary, "2" rare) and the quality drawn.</summary>
public readonly record struct DropRoll(string List, int Quality);
