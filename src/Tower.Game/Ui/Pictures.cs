
namespace Tower.Game.Ui;

/// <summary>Picture names built from table values, kept inside their picture folder.</summary>
public static class Pictures
{
    /// <summary>The shown name for an unusable picture: drawn as a placeholder card.</summary>
    public const string Refused = "?";

    /// <summary>folder + "/" + name, or the placeholder when the name is empty or tries to leave the
    /// folder (a path separator or "..").</summary>
    public static string Safe(Tower.Engine.Runtime.GameRuntime runtime, string folder, string name)
    {
        bool ok = name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..");
        if (!ok) runtime.Log($"picture name \"{name}\" refused");
        return folder + "/" + (ok ? name : Refused);
    }
}
