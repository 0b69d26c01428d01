using Platform.App;

namespace Content.Localisation;

/// <summary>One row of the start-up scene's language list: a language and the address of its language asset.</summary>
public sealed class LanguageInfo
{
    public SystemLanguage m_language;

    public string m_languagePath = "";
}
