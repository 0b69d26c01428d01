using System.Text.Json;
using System.Text.RegularExpressions;
using Content.Tests.Fixtures;

namespace Content.Tests.Localisation;

/// <summary>The shipped languages against what the game shows: no key without a text, no text the font cannot draw.</summary>
public sealed class LanguageFileTests
{
    /// <summary>
    /// Each name is also a file name under assets/I18n/Text. The test that compares the key sets
    /// names its two languages itself, so a language added here does not join that comparison.
    /// </summary>
    private static readonly string[] s_languages = ["ChineseSimplified", "English"];

    private static Dictionary<string, string> Texts(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Repository.PathOf("assets", "I18n", "Text", language + ".json")))!;

    /// <summary>The ids of the localised components in the views and the start scene, with the file they are in.</summary>
    private static IEnumerable<(string key, string where)> AssetKeys()
    {
        var files = Directory.GetFiles(Repository.PathOf("assets", "Prefab"), "*.json", SearchOption.AllDirectories)
            .Append(Repository.PathOf("assets", "Main.scene.json"));
        foreach (string file in files)
        {
            // Disposed when the iterator moves on to the next file; the ids outlive it, as
            // GetString returns strings of their own.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var id in Ids(doc.RootElement)) yield return (id, Path.GetFileName(file));
        }
    }

    /// <summary>
    /// Searches the values of every object, a matching component included, so children nested at
    /// any depth are reached. An empty id counts as no key.
    /// </summary>
    private static IEnumerable<string> Ids(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) foreach (var id in Ids(item)) yield return id;
        if (e.ValueKind != JsonValueKind.Object) yield break;
        if (e.TryGetProperty("type", out var type) && type.GetString() is "I18nText" or "I18nBitmapFontText" &&
            e.TryGetProperty("id", out var key) && key.GetString() is { Length: > 0 } s)
            yield return s;
        foreach (var p in e.EnumerateObject()) foreach (var id in Ids(p.Value)) yield return id;
    }

    /// <summary>
    /// Both alternatives name their group arg, so CodeKeys reads one group whichever call matched.
    /// For I18nDate.Format that is the second argument.
    /// </summary>
    private static readonly Regex s_lookup = new(@"I18n\.GetValue\(\s*(?<arg>[^()]*?)\s*\)|I18nDate\.Format\([^,()]*,\s*(?<arg>[^()]*?)\s*\)", RegexOptions.Compiled);
    /// <summary>
    /// The value is captured with its quotes, which lets the JSON reader undo its escapes.
    /// </summary>
    private static readonly Regex s_constant = new(@"const\s+string\s+(?<name>\w+)\s*=\s*(?<value>""(?:[^""\\]|\\.)*"")\s*;", RegexOptions.Compiled);

    private static readonly Regex s_chinese = new(@"[\u4e00-\u9fff]", RegexOptions.Compiled);

    // Lookups of a key held in a variable, and where their keys are defined: the Chinese string constants, which
    // the code-keys below take in wherever they are.
    private static readonly string[] s_keysHeldInVariables =
    {
        "src/Startup/Views/HotUpdateHandler.cs: I18n.GetValue(key)",
    };

    /// <summary>
    /// The keys the code looks up: literals and string constants passed to I18n.GetValue, and every string constant
    /// whose text is Chinese, wherever it is defined (the keys are the Chinese source texts, so such a constant is a
    /// key even when it travels in an event before it is looked up). Any other argument is returned as a problem,
    /// since no test could know its keys, unless it is one of the lookups listed above.
    /// </summary>
    private static (List<(string key, string where)> keys, List<string> unknown) CodeKeys()
    {
        var sources = Directory.GetFiles(Repository.PathOf("src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .ToDictionary(f => Path.GetRelativePath(Repository.Root, f), File.ReadAllText);
        var constants = new Dictionary<string, string>();
        foreach (string text in sources.Values)
            foreach (Match m in s_constant.Matches(text))
                constants.TryAdd(m.Groups["name"].Value, JsonSerializer.Deserialize<string>(m.Groups["value"].Value)!);

        var keys = new List<(string, string)>();
        var unknown = new List<string>();
        foreach (var (file, text) in sources)
            foreach (Match m in s_constant.Matches(text))
            {
                string value = JsonSerializer.Deserialize<string>(m.Groups["value"].Value)!;
                if (s_chinese.IsMatch(value)) keys.Add((value, $"{file}: {m.Groups["name"].Value}"));
            }
        foreach (var (file, text) in sources)
        {
            // The localised components look up their own id.
            if (file.Contains("src/Content/Localisation/")) continue;
            foreach (Match m in s_lookup.Matches(text))
            {
                string arg = m.Groups["arg"].Value;
                string name = arg[(arg.LastIndexOf('.') + 1)..];
                if (arg.StartsWith('"') && arg.EndsWith('"')) keys.Add((JsonSerializer.Deserialize<string>(arg)!, file));
                else if (constants.TryGetValue(name, out var value)) keys.Add((value, file));
                else if (!s_keysHeldInVariables.Contains($"{file}: I18n.GetValue({arg})")) unknown.Add($"{file}: I18n.GetValue({arg})");
            }
        }
        return (keys, unknown);
    }

    [Fact]
    public void Every_key_the_views_and_the_code_use_has_a_text_in_both_languages()
    {
        var (codeKeys, unknown) = CodeKeys();
        Assert.Empty(unknown);
        var used = AssetKeys().Concat(codeKeys).Concat(Content.Localisation.I18nDate.NameKeys.Select(n => (key: n, where: "I18nDate"))).ToList();
        Assert.Contains(used, u => u.key == "确定要退出游戏吗？");
        Assert.Contains(used, u => u.key == "No Revoke!");
        Assert.Contains(used, u => u.key == "更新文件清单错误");

        foreach (string language in s_languages)
        {
            var texts = Texts(language);
            var missing = used.Where(u => !texts.TryGetValue(u.key, out var t) || t.Length == 0).Select(u => $"{u.where}: \"{u.key}\"").Distinct();
            Assert.True(!missing.Any(), $"{language} has no text for:\n" + string.Join("\n", missing));
        }
    }

    [Fact]
    public void Both_languages_have_the_same_keys_and_format_only_the_arguments_of_their_key()
    {
        var chinese = Texts("ChineseSimplified");
        var english = Texts("English");
        Assert.Equal(chinese.Keys.Order(), english.Keys.Order());

        // A text may leave an argument out, but one it names that the key has not would fail to format.
        var placeholder = new Regex(@"\{(\d+)(:[^}]*)?\}");
        // The argument numbers without their format: "{0:00}/{1}" gives 0 and 1. A key with those
        // two accepts a text with {0} alone, but not one with {2}.
        HashSet<string> Indices(string s) => placeholder.Matches(s).Select(m => m.Groups[1].Value).ToHashSet();
        foreach (var texts in new[] { chinese, english })
            foreach (var (key, text) in texts)
                Assert.True(Indices(text).IsSubsetOf(Indices(key)), $"\"{text}\" names an argument that \"{key}\" has not");
    }

    [Fact]
    public void English_texts_hold_no_Chinese()
    {
        // The ranges cover CJK punctuation and full-width forms besides the ideographs, so a
        // full-width comma left in an English text fails too.
        var chinese = new Regex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]");
        var left = Texts("English").Where(t => chinese.IsMatch(t.Value)).Select(t => t.Value).ToList();
        Assert.True(left.Count == 0, "untranslated: " + string.Join(" | ", left));
    }

    [Fact]
    public void The_font_has_every_character_of_every_language()
    {
        // The code point is the hex between "U+" and the first tab, so each such line needs a tab.
        var charset = File.ReadLines(Repository.PathOf("assets", "Font", "charset.txt"))
            .Where(l => l.StartsWith("U+", StringComparison.Ordinal))
            .Select(l => Convert.ToInt32(l[2..l.IndexOf('\t')], 16))
            .ToHashSet();
        foreach (string language in s_languages)
        {
            // Runes, not chars: a character above U+FFFF is two chars but one entry in the list.
            // Control characters, line breaks included, are not looked up.
            var missing = Texts(language).Values.SelectMany(t => t.EnumerateRunes())
                .Where(r => r.Value >= 0x20 && r.Value != '\n' && !charset.Contains(r.Value))
                .Select(r => r.ToString()).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{language}: the font lacks {string.Join(" ", missing)}; run tools/FontSubset");
        }
    }
}
