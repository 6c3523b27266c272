namespace Tower.Desktop.Text;

/// <summary>Where the systems the game runs on keep a Chinese font, for the characters the bundled
/// font lacks (names the player types).</summary>
public static class SystemFonts
{
    public static readonly IReadOnlyList<string> Candidates =
    [
        // Linux
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-zenhei/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        // Windows
        "%WINDIR%/Fonts/msyh.ttc",
        "%WINDIR%/Fonts/msyh.ttf",
        "%WINDIR%/Fonts/simhei.ttf",
        "%WINDIR%/Fonts/Deng.ttf",
        "%WINDIR%/Fonts/simsun.ttc",
        // macOS
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/System/Library/Fonts/Supplemental/Songti.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>The first Chinese font of the system that exists, or null.</summary>
    public static string? Find()
    {
        var windir = Environment.GetEnvironmentVariable("WINDIR") ?? "C:/Windows";
        foreach (var p in Candidates)
        {
            var path = p.Replace("%WINDIR%", windir);
            if (File.Exists(path)) return path;
        }
        return null;
    }

}
