namespace Tower.Game.Content;

/// <summary>One thing wrong in a data table: the file, the entry in it ("mercenary.1001", "role.1[3]")
/// and what is wrong (naming the member, "\"spe\" must be at least 1 second").</summary>
public sealed record TableFault(string File, string Entry, string What)
{
    public override string ToString() => Entry.Length == 0 ? $"{File}: {What}" : $"{File} {Entry}: {What}";
}
