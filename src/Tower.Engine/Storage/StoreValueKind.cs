namespace Tower.Engine.Storage;

/// <summary>The type a stored value was written with.</summary>
public enum StoreValueKind { Int, Float, String }
