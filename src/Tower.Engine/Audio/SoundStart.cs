namespace Tower.Engine.Audio;

/// <summary>An effect the board started: its name, the volume and pitch it was given.</summary>
public readonly record struct SoundStart(string Name, float Volume, float Pitch);
