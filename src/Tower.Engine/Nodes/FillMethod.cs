namespace Tower.Engine.Nodes;

/// <summary>How an image shows its fill amount: the whole picture, or a part of it from left to right,
/// from bottom to top, or clockwise from the top (a cooldown ring).</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }
