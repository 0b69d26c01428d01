using System.Text;

namespace FontSubset;

/// <summary>Which characters the game's font must carry.</summary>
public static class Charset
{
    /// <summary>Texts the game and its framework show or log, whether or not they are in a scanned file yet.</summary>
    public static readonly string[] KnownTexts =
    {
        // draw modes
        "一张", "三张",
        // quit dialog
        "确定要退出游戏吗？", "确定", "取消",
        // localisation fallback key
        "时间未到",
        // update panel and content update
        "更新准备就绪", "正在检查更新文件...", "开始检查更新文件", "重新下载更新失败资源",
        "没有本地更新文件, 跳过更新", "下载更新文件失败.", "已经是最新版本", "发现新版本{0}，请更新",
        "更新完成,请重新启动。 ", "更新失败, {0}", "正在下载更新文件", "资源更新错误: ",
        "发现新版本{0}，请下载新版本", "启动更新", "更新文件清单下载失败",
        // log lines, visible in the in-game log viewer
        "【检查是否需要更新】", "【需要更新 Catalog 数量:{0}】", "无需更新", "【需要更新Catalog : ",
        "【开始更新 locator key : ", " 【首包】不需要更新资源", "【 更新 资源文件 : {0}】", "【 资源更新结束 】",
        " 【更新Catalog结束】", "错误信息：", "收到服务器消息:{0}", "接收到服务器消息type{0},data{1}",
        "module ：{0} is defined multiple times.",
    };

    /// <summary>Typographic marks and symbols worth having even before any text uses them.</summary>
    public const string Symbols =
        "…–—“”‘’•·★☆✓×÷←→↑↓♠♥♦♣♤♡♢♧€™№°±" +
        "，。、！？：；（）【】《》〈〉「」『』〔〕～—…·％＋－＝／＜＞＿＃＆＊＠";

    /// <summary>File kinds under assets/ whose text can reach the screen.</summary>
    public static readonly string[] AssetTextExtensions = { ".json", ".txt", ".csv", ".md" };

    public static SortedSet<int> Build(string repoRoot, string assetsDir, string fontDir, out List<string> scanned)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        AddText(set, Symbols);
        foreach (string t in KnownTexts) AddText(set, t);

        scanned = new List<string>();
        foreach (string file in SourceFiles(repoRoot, assetsDir, fontDir))
        {
            scanned.Add(Path.GetRelativePath(repoRoot, file));
            AddText(set, File.ReadAllText(file, Encoding.UTF8), nonAsciiOnly: true);
        }
        return set;
    }

    /// <summary>
    /// Text assets and C# sources, in a fixed order. The font folder is left out: its own
    /// character list and licence must not feed back into the next run. So are the configuration
    /// tables, which nothing draws.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string repoRoot, string assetsDir, string fontDir)
    {
        var files = new List<string>();
        if (Directory.Exists(assetsDir))
            files.AddRange(Directory.EnumerateFiles(assetsDir, "*", SearchOption.AllDirectories)
                .Where(f => AssetTextExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Where(f => !IsUnder(f, fontDir) && !IsUnder(f, Path.Combine(assetsDir, "ConfigData"))));
        string src = Path.Combine(repoRoot, "src");
        if (Directory.Exists(src))
            files.AddRange(Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                .Where(f => !IsBuildOutput(src, f)));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static bool IsUnder(string file, string dir) =>
        Path.GetFullPath(file).StartsWith(Path.GetFullPath(dir).TrimEnd('/') + "/", StringComparison.Ordinal);

    private static bool IsBuildOutput(string root, string file) =>
        Path.GetRelativePath(root, file).Split('/').Any(p => p is "bin" or "obj");

    private static void AddText(SortedSet<int> set, string text, bool nonAsciiOnly = false)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            int c = r.Value;
            if (nonAsciiOnly && c < 0x80) continue;
            if (Rune.IsControl(r) || c == 0xFEFF || c == 0xFFFD) continue;
            set.Add(c);
        }
    }

    public static string Describe(int codePoint) =>
        $"U+{codePoint:X4} {(Rune.IsControl(new Rune(codePoint)) ? "" : char.ConvertFromUtf32(codePoint))}";
}
