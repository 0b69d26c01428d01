/*
 * Builds all view trees, then either previews them or brings the prefab folder into line with
 * them. Main parses the arguments and sets the shared state that building reads (the repository
 * root and the measuring font) before it calls Views.All. That call runs each view's builder and
 * then adds click sounds and localisation to the finished trees. With a preview directory, control
 * passes to Preview.Run and the prefab folder is not touched. Otherwise each view's JSON is
 * compared with the file on disk, and differences and leftover files are either reported or put
 * right.
 */
using System.Text;

namespace PrefabGen;

/// <summary>
/// Writes every view's prefab to ASSETS/Prefab/View/{name}.json (address "Prefab/View/{name}").
/// Usage: PrefabGen ASSETS_DIR [--check] [--preview DIR [--size WxH]... [--only Name,...] [--language NAME]]
///   --check     write nothing; fail when a committed prefab differs from what the generator makes
///   --preview   render each view with the game's window into DIR/prefab-{name}-{W}x{H}.png (needs a display)
///   --language  show the previews' texts in that language (English, ChineseSimplified: a file of assets/I18n/Text)
/// </summary>
static class Program
{
    public const string Folder = "Prefab/View";

    static int Main(string[] args)
    {
        if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: PrefabGen ASSETS_DIR [--check] [--preview DIR [--size WxH]... [--only Name,...] [--language NAME]]");
            return 2;
        }
        string assets = Path.GetFullPath(args[0]);
        bool check = false;
        string? preview = null;
        var sizes = new List<(int w, int h)>();
        HashSet<string>? only = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                // The guards on options that take a value send one given last, with nothing after
                // it, to the default case, so it is reported as unknown and exits with 2.
                case "--preview" when i + 1 < args.Length: preview = Path.GetFullPath(args[++i]); break;
                case "--size" when i + 1 < args.Length:
                    // "1280x720" splits into 1280 and 720; a part that is not a number makes
                    // int.Parse throw.
                    var p = args[++i].Split('x');
                    sizes.Add((int.Parse(p[0]), int.Parse(p[1])));
                    break;
                case "--only" when i + 1 < args.Length: only = new HashSet<string>(args[++i].Split(',')); break;
                case "--language" when i + 1 < args.Length: Preview.Language = args[++i]; break;
                default:
                    Console.Error.WriteLine("unknown argument " + args[i]);
                    return 2;
            }
        }

        // Must come before Views.All: measuring the rules' texts reads Localise.Languages, which
        // looks under this root once and keeps the result, even an empty one.
        Framework.RepoRoot = Path.GetDirectoryName(assets.TrimEnd('/'));
        var font = FontMetrics.Load(Path.Combine(assets, "Font/game.ttf"), Path.Combine(assets, "Font/game_bold.ttf"));
        // Preview builds its views again with this font, so their measured heights match those
        // made here.
        FontMetricsCache.Font = font;
        Ui.Measure = font;
        var views = Views.All(font);

        if (preview != null)
        {
            if (sizes.Count == 0) sizes.AddRange(new[] { (750, 1334), (1280, 720) });
            // Returns before the comparison below, so --check has no effect together with
            // --preview.
            return Preview.Run(assets, preview, views.Where(v => only == null || only.Contains(v.Name)).ToList(), sizes);
        }

        string dir = Path.Combine(assets, Folder);
        // The search for leftover files throws if the folder does not exist.
        Directory.CreateDirectory(dir);
        var expected = new HashSet<string>(StringComparer.Ordinal);
        int changed = 0;
        foreach (var view in views)
        {
            string file = Path.Combine(dir, view.Name + ".json");
            expected.Add(Path.GetFileName(file));
            string json = view.ToJson();
            string? old = File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
            // The whole text must match, so a change in line endings alone counts; a missing file
            // gives null and counts as changed too.
            if (old == json) continue;
            changed++;
            if (check) Console.Error.WriteLine($"{Folder}/{view.Name}.json is out of date");
            else File.WriteAllText(file, json, new UTF8Encoding(false));
        }
        // A renamed view leaves its old file behind, and any other .json placed directly in this
        // folder is treated the same way.
        foreach (var stale in Directory.EnumerateFiles(dir, "*.json").Where(f => !expected.Contains(Path.GetFileName(f))))
        {
            changed++;
            if (check) Console.Error.WriteLine($"{Folder}/{Path.GetFileName(stale)} is not made by the generator");
            else File.Delete(stale);
        }
        if (check) return changed == 0 ? 0 : 1;
        Console.WriteLine($"{views.Count} view prefabs under {dir} ({changed} changed)");
        return 0;
    }
}

/// <summary>Every view, in the order of the view table, then the two views the table does not list.</summary>
static class Views
{
    /// <summary>
    /// Preview calls this again for each scene and alters the result, hiding elements or setting
    /// texts, so builders must return new trees rather than shared ones.
    /// </summary>
    public static List<El> All(Platform.UI.ITextMeasurer font)
    {
        var views = new List<El>
        {
            StartupPrefabs.Loading(),
            StartupPrefabs.LoadingCloud(),
            DialogPrefabs.Toast(),
            DialogPrefabs.Placeholder("EffectView", "Reward", "Your reward is on its way."),
            StartupPrefabs.Login(),
            GameViewPrefab.Build(),
            DialogPrefabs.Quit(),
            SettingPrefabs.Theme(),
            PagePrefabs.Record(),
            DialogPrefabs.Menu(),
            DialogPrefabs.DealNumber(),
            DialogPrefabs.Placeholder("GiftRewardView", "Gift", "A gift for you!"),
            SettingPrefabs.Setting(),
            DialogPrefabs.Placeholder("RewardView", "Reward", "Well done! Here is your reward."),
            DialogPrefabs.Win(),
            PagePrefabs.Rule(font),
            DialogPrefabs.Evaluate(),
            DialogPrefabs.Props(),
            CalendarPrefab.Build(),
            CalendarPrefab.List(),
            DialogPrefabs.Confirm("AbandonView", "Abandon Game", "Abandon this game? It counts as a loss.", "Keep playing", "Abandon", dontAsk: true),
            DialogPrefabs.Confirm("ResetView", "Reset Statistics", "Reset all statistics? This cannot be undone.", "Keep", "Reset", dontAsk: false),
        };
        foreach (var v in views)
        {
            AddClickSounds(v);
            Localise.AddI18nTexts(v);
        }
        return views;
    }

    // Every tappable control plays the click sound, except the ones that make their own.
    static void AddClickSounds(El view)
    {
        // Without the component in the framework the views stay without sounds; an element that
        // already has one keeps it as its builder set it.
        if (!Framework.Has("UIAudioClipPlayer")) return;
        foreach (var e in view.SelfAndDescendants())
            if (!e.Silent && (e.Has("Button") || e.Has("UIToggle")) && !e.Has("UIAudioClipPlayer"))
                e.With("UIAudioClipPlayer");
    }
}
