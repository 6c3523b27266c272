namespace Tower.Engine.Storage;

/// <summary>The kinds of system whose players keep their data folder in a place of their own.</summary>
public enum DataPlatform
{
    Linux,
    MacOS,
    /// <summary>Windows, and any other system: the application-data folder.</summary>
    Other,
}
