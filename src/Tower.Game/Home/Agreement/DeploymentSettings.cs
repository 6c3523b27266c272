
namespace Tower.Game.Home.Agreement;

/// <summary>Deployment settings the game shows to the player: who provides it and how to reach them.</summary>
public static class DeploymentSettings
{
    public const string DefaultProvider = "无尽之塔开发团队";
    public const string DefaultContact = "本游戏发布页面上公布的联系邮箱";

    /// <summary>The provider named in the privacy policy (setting TOWER_PROVIDER).</summary>
    public static string Provider => Setting("TOWER_PROVIDER", DefaultProvider);
    /// <summary>The contact address named in the privacy policy (setting TOWER_CONTACT).</summary>
    public static string Contact => Setting("TOWER_CONTACT", DefaultContact);

    static string Setting(string name, string otherwise) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : otherwise;
}
