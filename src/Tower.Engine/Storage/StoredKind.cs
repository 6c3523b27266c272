namespace Tower.Engine.Storage;

/// <summary>The type a stored key was last written with. The numbers are what the SQLite file keeps.</summary>
internal enum StoredKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
