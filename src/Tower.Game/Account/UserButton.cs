using Tower.Engine.Runtime;

namespace Tower.Game.Account;

/// <summary>A control of the account panel; <see cref="islogin"/> 2 puts its panel in create mode.</summary>
public sealed class UserButton : Component
{
    public int type;
    public int islogin;
}
