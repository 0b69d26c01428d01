using System.Text.Json;
using System.Text.RegularExpressions;

namespace PrefabGen;

/// <summary>
/// The views' texts in every shipped language. Each text element that shows words gets an I18nText keyed by its
/// own text, unless the view's code sets that text itself (and passes it through the localisation there).
/// Sizes that depend on a text (the rules' paragraphs) are taken for the longest of its translations.
/// </summary>
static class Localise
{
    public const string TextFolder = "assets/I18n/Text";

    // "View:path" of texts the code writes; a "*" stands for any run of characters.
    static readonly string[] s_setByCode =
    {
        "RecordView:Content/Scroll View/Viewport/Content/Item*/TextName",
        "RecordView:Content/Scroll View/Viewport/Content/Item*/TextDraw1",
        "RecordView:Content/Scroll View/Viewport/Content/Item*/TextDraw3",
        "ToastView:Toast/Text",
        "LoginView:Content/TextVersion",
        "LoginView:HotUpdateView/TextInfo",
        "LoginView:HotUpdateView/FileProgress/Text",
        "LoginView:HotUpdateView/ByteProgress/Text",
        "DailyQuestView:Content/Text",
        "DailyQuestView:Content/ProcessCaption",
        "DailyListView:Content/Scroll View/Viewport/Content/Item/TextDate",
        "DailyListView:Content/Scroll View/Viewport/Content/Item/TextState",
    };

    // "View:path" of pages of wrapped texts laid out for one language: they re-stack at run time for the others.
    static readonly string[] s_stacks =
    {
        "RuleView:Content/Scroll View/Viewport/Content",
    };

    static readonly Regex s_words = new(@"\p{L}", RegexOptions.Compiled);

    static Dictionary<string, Dictionary<string, string>>? s_languages;

    /// <summary>Language file name (without ".json") to its texts, read once from the repository.</summary>
    public static Dictionary<string, Dictionary<string, string>> Languages
    {
        get
        {
            if (s_languages != null) return s_languages;
            s_languages = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            string dir = Path.Combine(Framework.RepoRoot ?? ".", TextFolder);
            if (!Directory.Exists(dir)) return s_languages;
            foreach (string file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
                s_languages[Path.GetFileNameWithoutExtension(file)] =
                    JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? new();
            return s_languages;
        }
    }

    /// <summary>The key and each of its translations.</summary>
    public static IEnumerable<string> Variants(string key) =>
        Languages.Values.Select(l => l.GetValueOrDefault(key)).OfType<string>().Prepend(key).Distinct();

    /// <summary>The key's text in a language, or the key itself.</summary>
    public static string In(string? language, string key) =>
        language != null && Languages.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var t) ? t : key;

    public static void AddI18nTexts(El view)
    {
        if (!Framework.Has("I18nText")) return;
        foreach (var e in view.SelfAndDescendants())
        {
            var text = e.Get("Text");
            if (text == null || e.Has("I18nText") || SetByCode(view.Name, e.Path)) continue;
            if (text.Props.FirstOrDefault(p => p.Key == "text").Value is not string key || !s_words.IsMatch(key)) continue;
            e.With("I18nText", ("id", key));
        }
        // A button's icon stands left of its label: the pair is centred again for each language's label.
        if (Framework.Has("I18nIconLabel"))
            foreach (var e in view.SelfAndDescendants())
            {
                var icon = e.Children.FirstOrDefault(c => c.Name == "Icon");
                var label = e.Children.FirstOrDefault(c => c.Name == "Text" && c.Has("I18nText"));
                if (e.Has("Button") && icon != null && label != null && !e.Has("I18nIconLabel"))
                    e.With("I18nIconLabel", ("icon", new ElementRef(icon)), ("label", new ElementRef(label)));
            }
        if (!Framework.Has("I18nTextStack")) return;
        foreach (var e in view.SelfAndDescendants())
            if (s_stacks.Contains(view.Name + ":" + e.Path) && !e.Has("I18nTextStack")) e.With("I18nTextStack");
    }

    static bool SetByCode(string view, string path) =>
        s_setByCode.Any(p => Regex.IsMatch(view + ":" + path, "^" + Regex.Escape(p).Replace(@"\*", ".*") + "$"));
}
