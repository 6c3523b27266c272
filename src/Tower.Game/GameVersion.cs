using System.Reflection;

namespace Tower.Game;

/// <summary>
/// The game's version, one number for the whole build (Version in Directory.Build.props), as the
/// 关于 panel, <c>--version</c> and the first line of each session's debug log show it.
/// </summary>
public static class GameVersion
{
    /// <summary>The version, e.g. "0.1.0", without the build's source revision.</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
