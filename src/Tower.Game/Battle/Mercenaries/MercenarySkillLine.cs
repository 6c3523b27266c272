using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>The parts of one skill line of the mercenary details ("Att/MerSkill"): icon, name, description.</summary>
public sealed class MercenarySkillLine : Component
{
    [Bound] public Node? Icon;
    [Bound] public Node? NameText;
    [Bound] public Node? DescribeText;
}
