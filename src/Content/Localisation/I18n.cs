using Framework.Core;
using Platform.App;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Content.Localisation;

/// <summary>
/// The localisation of the process, placed once in the start-up scene. On waking it loads the language the
/// player chose ("KEY_LANGUAGE"), or else the system language, from the asset its language list names; the
/// static lookups answer from whatever language is loaded, and the registered components refresh when the
/// language arrives or changes. Keys are the source texts, so with no language loaded a key shows itself.
/// </summary>
public sealed class I18n : Behaviour
{
    public const string KEY_LANGUAGE = "KEY_LANGUAGE";

    [SerializeField] private LanguageInfo[] m_languageInfos = [];

    /// <summary>
    /// The language shown when neither the chosen nor the system language has an entry in the list (a German
    /// or "C" locale); <see cref="SystemLanguage.Unknown"/> shows the keys.
    /// </summary>
    [SerializeField] private SystemLanguage m_fallbackLanguage = SystemLanguage.Unknown;

    private static readonly Dictionary<SystemLanguage, string> m_languageDict = new();
    private static readonly HashSet<BaseI18nComponent> mBaseI18nComponents = new();
    private static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);
    private static SystemLanguage mCurrentLanguage = SystemLanguage.Unknown;
    // Only the newest load may set the language: an older one arriving later is dropped.
    private static int s_loadGeneration;

    /// <summary>Invoked after every language switch, once all registered components have refreshed.</summary>
    public static Action? onLanguageUpdate;

    static I18n()
    {
        // A fresh world starts as a fresh process would.
        PlatformRuntime.Resetting += () =>
        {
            m_languageDict.Clear();
            mBaseI18nComponents.Clear();
            s_reportedMissing.Clear();
            mCurrentLanguage = SystemLanguage.Unknown;
            Current = null;
            onLanguageUpdate = null;
            s_loadGeneration++;
        };
    }

    /// <summary>The loaded language, or null.</summary>
    public static I18nLanguage? Current { get; private set; }

    /// <summary>
    /// The current language. Setting another one loads it, refreshes every registered component when it has
    /// arrived, and stores the choice in "KEY_LANGUAGE"; setting the current one does nothing.
    /// </summary>
    public static SystemLanguage CurrentLanguage
    {
        get => mCurrentLanguage;
        set
        {
            if (value == mCurrentLanguage) return;
            UpdateSystemLanguage(value);
            mCurrentLanguage = value;
            Prefs.SetInt(KEY_LANGUAGE, (int)value);
        }
    }

    /// <summary>The text of the key: the key itself while no language is loaded, empty when the loaded language lacks it.</summary>
    public static string GetValue(string key)
    {
        if (Current == null) return key;
        string? value = Current.GetValue(key);
        if (value != null) return value;
        if (s_reportedMissing.Add(key)) Log.Warning("language {0} has no text for \"{1}\"", Current.m_language, key);
        return "";
    }

    /// <summary>The address of the loaded language's font of that name, or null.</summary>
    public static string? GetFont(string name) => Current?.GetFont(name);

    public static Sprite? GetSprite(string name) => Current?.GetSprite(name);

    /// <summary>Whether a language asset is listed for the language (Chinese and Chinese Traditional use Chinese Simplified).</summary>
    public static bool HasLanguage(SystemLanguage language) =>
        m_languageDict.TryGetValue(Lookup(language), out string? path) && !string.IsNullOrEmpty(path);

    internal static void OnI18nComponentEnable(BaseI18nComponent component) => mBaseI18nComponents.Add(component);

    internal static void OnI18nComponentDisable(BaseI18nComponent component) => mBaseI18nComponents.Remove(component);

    // The languages this component put into the map, taken out again when it is destroyed (a restart).
    private readonly List<SystemLanguage> m_added = new();

    protected override void Awake()
    {
        foreach (var info in m_languageInfos)
        {
            m_languageDict.Add(info.m_language, info.m_languagePath);
            m_added.Add(info.m_language);
        }

        var language = StoredLanguage() ?? Application.systemLanguage;
        if (!HasLanguage(language) && HasLanguage(m_fallbackLanguage))
        {
            Log.Info("no texts for language {0}: showing {1}", language, m_fallbackLanguage);
            language = m_fallbackLanguage;
        }
        mCurrentLanguage = language;
        // Views may have started before the language arrives; they are brought up to date with it.
        LoadLanguage(language, RefreshAll);
    }

    protected override void OnDestroy()
    {
        foreach (var language in m_added) m_languageDict.Remove(language);
        m_added.Clear();
    }

    /// <summary>The chosen language, or null when none was chosen or the stored value is no language.</summary>
    private static SystemLanguage? StoredLanguage()
    {
        int stored = Prefs.GetInt(KEY_LANGUAGE, -1);
        if (stored == -1) return null;
        if (Enum.IsDefined(typeof(SystemLanguage), stored)) return (SystemLanguage)stored;
        Log.Warning("preference {0} holds {1}, which is no language; the system language is used", KEY_LANGUAGE, stored);
        return null;
    }

    private static void UpdateSystemLanguage(SystemLanguage language) => LoadLanguage(language, RefreshAll);

    private static void RefreshAll()
    {
        foreach (var component in mBaseI18nComponents.ToArray())
        {
            if (component.isDestroyed) continue;
            try { component.I18nUpdate(); }
            catch (Exception e) { Log.Error(e); }
        }
        onLanguageUpdate?.Invoke();
    }

    private static SystemLanguage Lookup(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseTraditional ? SystemLanguage.ChineseSimplified : language;

    /// <summary>
    /// Loads the language's asset and what it names, makes it <see cref="Current"/> (nothing when the load
    /// failed) and runs <paramref name="onComplete"/>. A language without an entry loads nothing.
    /// </summary>
    private static void LoadLanguage(SystemLanguage language, Action? onComplete)
    {
        if (!m_languageDict.TryGetValue(Lookup(language), out string? path) || string.IsNullOrEmpty(path))
        {
            Log.Warning("no language asset for {0}", language);
            return;
        }
        int generation = ++s_loadGeneration;
        ResManager.instance.LoadAsync<I18nLanguage>(path, asset =>
        {
            if (generation != s_loadGeneration) return;
            if (asset == null)
            {
                Finish(null, generation, onComplete);
                return;
            }
            asset.LoadAssets(() =>
            {
                asset.Init();
                Finish(asset, generation, onComplete);
            });
        });
    }

    private static void Finish(I18nLanguage? language, int generation, Action? onComplete)
    {
        if (generation != s_loadGeneration) return;
        Current = language;
        s_reportedMissing.Clear();
        onComplete?.Invoke();
    }
}
