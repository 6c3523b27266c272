namespace Tower.LayoutFormat;

/// <summary>A layout file the formatter cannot rewrite without losing something (not JSON, or comments in it); the message names the file.</summary>
public sealed class LayoutFormatException(string message) : Exception(message);
