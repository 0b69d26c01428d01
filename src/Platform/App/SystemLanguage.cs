/*
 * Turns a POSIX locale name into one of a fixed set of numbered languages. FromEnvironment picks
 * the first environment variable that isn't blank and hands its text to Parse, which strips the
 * encoding and modifier, then splits the rest into language, region and script. Chinese is decided
 * in code from the later parts, while other languages come from a table keyed by the language code
 * alone. Input that matches nothing gives Unknown rather than an exception.
 */
namespace Platform.App;

/// <summary>The languages a device can report, numbered as the content's language tables expect.</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    /// <summary>
    /// Not the zero value: a default SystemLanguage is Afrikaans, so failure has to be returned as
    /// Unknown explicitly.
    /// </summary>
    Unknown = 42,
}

/// <summary>Reads the user's language from the POSIX locale variables.</summary>
public static class LocaleLanguage
{
    /// <summary>
    /// Several codes may share a language, such as "iw" and "he" for Hebrew. "zh" is absent because
    /// Parse settles it before the lookup. Keys ignore case, so "EN_us" still finds English.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of the first set variable of LC_ALL, LC_MESSAGES and LANG (the order in which the C
    /// library consults them for messages).
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?>? getVariable = null)
    {
        // Passing a delegate replaces the process environment as the source of the values.
        getVariable ??= Environment.GetEnvironmentVariable;
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = getVariable(name);
            // The first non-blank value is final even when Parse can't map it: LC_ALL=C with
            // LANG=fr_FR gives Unknown, not French.
            if (!string.IsNullOrWhiteSpace(value)) return Parse(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>
    /// Maps a locale name ("zh_CN.UTF-8", "en_US", "pt_BR@euro", "zh-Hant") to a language. Chinese is split
    /// by region or script: mainland and Singapore are simplified, Taiwan, Hong Kong and Macau traditional.
    /// </summary>
    public static SystemLanguage Parse(string locale)
    {
        string s = locale.Trim();
        // The cut must precede the split: "zh_TW.UTF-8" would otherwise yield the part "TW.UTF",
        // which matches no region, and end as plain Chinese.
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        // Tested after the cut, so "C.UTF-8" is caught here too, as is a name with nothing before
        // its dot.
        if (s.Length == 0 || s.Equals("C", StringComparison.OrdinalIgnoreCase) || s.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.Unknown;

        string[] parts = s.Split('_', '-');
        string lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The first recognised part wins, so "zh-Hant-CN" is traditional: the script comes
            // before the region.
            foreach (string part in parts.Skip(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "CN" or "SG" or "HANS": return SystemLanguage.ChineseSimplified;
                    case "TW" or "HK" or "MO" or "HANT": return SystemLanguage.ChineseTraditional;
                }
            }
            // Reached by a bare "zh" or by parts not listed above.
            return SystemLanguage.Chinese;
        }
        // The region plays no role here: "pt_BR" and "pt_PT" both give Portuguese. On a miss,
        // found holds Afrikaans (0), hence the explicit Unknown.
        return s_byCode.TryGetValue(lang, out var found) ? found : SystemLanguage.Unknown;
    }
}
