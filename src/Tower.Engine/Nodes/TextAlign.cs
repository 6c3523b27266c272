/*
 * Names the horizontal placements of text; an unset field reads Left.
 */
namespace Tower.Engine.Nodes;

public enum TextAlign { Left, Center, Right }
